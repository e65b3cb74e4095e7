/*
 * Tests how LandingPointService keeps a saved best landing and shows it, or a shorter landing, as
 * a marker in the scene. Most tests save a best through the user repository, build the service,
 * call it and step a frame before looking at the scene. Current and Best tell the two marker kinds
 * apart by the template they were copied from. StoredBestAfterRestart then checks what was really
 * saved and not just held in memory.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class LandingPointServiceTests : CourseFixture
{
    private const float PointY = 0.25f;

    private static List<Vector3> Current(LandingPointService s) => CopiesOf(s._currenPointPrefab);

    private static List<Vector3> Best(LandingPointService s) => CopiesOf(s._highScorePointPrefab);

    /// <summary>
    /// Writes the best into the shared user info and forces the save, so it must run before the
    /// service under test is built.
    /// </summary>
    private static void StoreBest(float best)
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.MaxLandingPoint = best;
        repository.Save(force: true);
    }

    [Theory]
    [InlineData(0f, 30f, true)]    // fresh level: any landing ahead of the start is a best
    [InlineData(0f, 0f, false)]    // at the start is not above 0
    [InlineData(0f, -3f, false)]
    [InlineData(40f, 40f, false)]  // equal to the best does not beat it
    [InlineData(40f, 40.5f, true)]
    [InlineData(40f, 12f, false)]
    public void A_landing_beats_the_best_only_when_strictly_farther(float storedBest, float landing, bool isNewBest)
    {
        StoreBest(storedBest);
        var service = BuildLandingPoints(PointY);
        Host.Step();

        service.AddPoint(landing);
        Host.Step();

        if (isNewBest)
        {
            // A landing shows one kind of marker and not both: a new best leaves no current
            // marker, and a shorter landing leaves no best marker here, even when an older best is
            // stored.
            Assert.Equal([new Vector3(0, PointY, landing)], Best(service));
            Assert.Empty(Current(service));
        }
        else
        {
            Assert.Equal([new Vector3(0, PointY, landing)], Current(service));
            Assert.Empty(Best(service));
        }
        Assert.Equal(isNewBest ? landing : storedBest, StoredBestAfterRestart());
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1f, false)]
    [InlineData(12.5f, true)]
    public void Restoring_shows_the_stored_best_once_however_often_it_is_asked(float storedBest, bool shown)
    {
        StoreBest(storedBest);
        Restart();
        var service = BuildLandingPoints(PointY);
        Host.Step();

        // Two calls within one frame and a third after it must still give one marker, so neither a
        // pending nor an existing copy is doubled. A stored best of 0 or less gives none.
        service.RestoreHighScorePointIfNeed();
        service.RestoreHighScorePointIfNeed();
        Host.Step();
        service.RestoreHighScorePointIfNeed();
        Host.Step();

        Assert.Equal(shown ? [new Vector3(0, PointY, storedBest)] : [], Best(service));
    }

    [Fact]
    public void A_new_best_moves_the_shown_marker_and_keeps_its_x_and_y()
    {
        var service = BuildLandingPoints(PointY);
        Host.Step();
        service.AddPoint(20f);
        Host.Step();
        var marker = SceneFind(service._highScorePointPrefab);
        // The marker is moved off its default place by hand. After the landing at 35 it stands at
        // (1.5, 3, 35), so just z is written; a freshly made copy would stand at (0, 0.25, 35).
        marker.Position = new Vector3(1.5f, 3f, 20f);

        service.AddPoint(35f);
        Host.Step();

        Assert.Equal([new Vector3(1.5f, 3f, 35f)], Best(service));
        Assert.Equal(35f, service.GetUserInfo().MaxLandingPoint);
    }

    [Fact]
    public void Clearing_removes_the_current_marker_and_a_second_clear_is_harmless()
    {
        var service = BuildLandingPoints(PointY);
        Host.Step();
        // 30 becomes the best, and 10 then falls short of it and becomes the current marker, so
        // both kinds exist before the clear.
        service.AddPoint(30f);
        service.AddPoint(10f);
        Host.Step();
        Assert.Single(Current(service));

        service.ClearCurrentLandingPoint();
        service.ClearCurrentLandingPoint();
        Host.Step();

        Assert.Empty(Current(service));
        Assert.Single(Best(service));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reaching_the_goal_resets_the_stored_best_and_saves_with_or_without_a_marker(bool markerShown)
    {
        StoreBest(50f);
        Restart();
        var service = BuildLandingPoints(PointY);
        Host.Step();
        if (markerShown) service.RestoreHighScorePointIfNeed();
        Host.Step();

        service.ClearHighScorePoint();
        Host.Step();

        Assert.Empty(Best(service));
        // Restoring after the goal must show nothing, because the stored best is now 0 and no
        // longer ahead of the start.
        service.RestoreHighScorePointIfNeed();
        Host.Step();
        Assert.Empty(Best(service));
        Assert.Equal(0f, StoredBestAfterRestart());
    }

    /// <summary>
    /// Finds a marker by its template's name among the root objects, skipping the template itself
    /// and destroyed copies. It returns the first match, so it suits a scene with one live copy.
    /// </summary>
    private static Windlark.Engine.Transform SceneFind(LandingPoint template)
    {
        foreach (var go in Windlark.Engine.SceneManager.ActiveScene.RootObjects)
        {
            if (!ReferenceEquals(go, template.GameObject) && go.Name == template.GameObject.Name && !go.IsDestroyed) return go.Transform;
        }
        throw new InvalidOperationException("no marker copy");
    }
}
