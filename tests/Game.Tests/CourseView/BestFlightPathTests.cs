/*
 * Flies real attempts in the course test scene and checks the path that BestFlightPath keeps of
 * the best one, both in memory and in PlayerPrefs. Load opens the scene and wires a recorder to
 * its player and landing service; Fly then plays one attempt to its end. The stored path is tied
 * to the best landing in the user profile, so tests that plant a record save a profile with a
 * landing first and call Load afterwards. Restart stands between two loads where only stored data
 * may carry over.
 */
using System.Numerics;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class BestFlightPathTests : CourseFixture
{
    private sealed record Course(GameView View, Player Player, LandingPointService Landing, BestFlightPath Path);

    /// <summary>The course test scene with the path recorder beside its landing markers.</summary>
    private Course Load()
    {
        GameScenes.RegisterAll();
        Host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        var player = GameObject.FindObjectOfType<Player>()!;
        var landing = GameObject.FindObjectOfType<LandingPointService>()!;
        BestFlightPath path;
        using (SceneBuilding.Batch())
        {
            path = new GameObject("BestFlightPath").AddComponent<BestFlightPath>();
            path._player = player;
            path._landingPointService = landing;
        }
        // Best is read only after these frames, also by the tests that expect a stored path to be
        // back.
        Host.RunFrames(5);
        return new Course(view, player, landing, path);
    }

    /// <summary>One attempt without a press: the character runs off the run-up, falls and lands.</summary>
    private void Fly(Course course)
    {
        Host.Input.Tap();
        // Waits for the result to appear and then to go away again; returning at the first would
        // leave the caller in the middle of the result display.
        Assert.True(Host.RunUntil(() => course.View.Result != ResultKind.None, 3000));
        Assert.True(Host.RunUntil(() => course.View.Result == ResultKind.None, 400));
    }

    [Fact]
    public void The_best_flight_is_recorded_from_take_off_to_the_landing()
    {
        var course = Load();
        Assert.Empty(course.Path.Best);
        int changes = 0;
        // Subscribed before the flight, so the count of one shows that the path is announced once
        // for the attempt and not for each sampled point.
        course.Path.OnBestChanged.AddListener(() => changes++);

        Fly(course);

        var best = course.Path.Best;
        float landing = UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint;
        Assert.True(best.Count > 5, $"{best.Count} points");
        Assert.Equal(1, changes);
        Assert.InRange(best[0].Z, CourseLayout.RunUpEnd - 2f, CourseLayout.RunUpEnd + 2f);
        Assert.Equal(landing, best[^1].Z, 2);
        for (int i = 1; i < best.Count; i++)
        {
            // Allows a millimetre-sized step back of 0.001 for float noise.
            Assert.True(best[i].Z >= best[i - 1].Z - 1e-3f, $"point {i} goes back");
            // The last point is exempt from the spacing: it marks the landing itself, which can
            // lie closer than 0.5 to the sample before it.
            if (i < best.Count - 1) Assert.True(Vector3.Distance(best[i], best[i - 1]) >= 0.5f - 1e-4f, $"point {i} is closer than the sampling distance");
        }
    }

    [Fact]
    public void The_stored_path_is_the_record_the_json_field_serialiser_writes_of_the_flight()
    {
        var course = Load();
        Fly(course);

        float landing = UserInfoRepository.GetOrCreateInstance().UserInfo.MaxLandingPoint;
        // Compares whole strings, so field names, their order and the number format all count.
        var expected = JsonFields.Serialize(new FlightPathRecord(landing, course.Path.Best));
        Assert.Equal(expected, PlayerPrefs.GetString(BestFlightPath.PersistenceKey));
        // Pins the first field's name as literal text, since the expected string comes from the
        // serialiser and would follow a rename unnoticed.
        Assert.StartsWith("{\"_landingPoint\":", expected);
    }

    [Fact]
    public void The_best_path_survives_a_restart_with_its_landing()
    {
        var course = Load();
        Fly(course);
        // Copied to an array, so the comparison after the restart doesn't lean on the old
        // recorder's list.
        var recorded = course.Path.Best.ToArray();

        Restart();
        var again = Load();

        Assert.Equal(recorded, again.Path.Best);
    }

    [Fact]
    public void A_landing_short_of_the_best_keeps_the_path_and_a_cleared_level_forgets_it()
    {
        var course = Load();
        Fly(course);
        var recorded = course.Path.Best.ToArray();

        // A landing at 1 is short of the flight's, which lies beyond the run-up, so the best stays
        // as it was.
        course.Landing.AddPoint(1f);
        Assert.Equal(recorded, course.Path.Best);

        course.Landing.ClearHighScorePoint();
        Assert.Empty(course.Path.Best);
        // Loading again shows that the stored copy went too, not just the list in memory.
        Restart();
        Assert.Empty(Load().Path.Best);
    }

    /// <summary>
    /// The second record is cut off in mid-JSON and the third is valid JSON but an array; both must
    /// give an empty path instead of an exception.
    /// </summary>
    [Theory]
    [InlineData("{\"_landingPoint\":12.5,\"_points\":[0,1,2,3,4,5]}")] // made with a landing that is no longer the best
    [InlineData("{\"_landingPoint\":")]
    [InlineData("[1,2,3]")]
    public void A_stored_path_that_does_not_belong_to_the_best_landing_is_not_shown(string record)
    {
        var profile = UserInfoRepository.GetOrCreateInstance();
        profile.UserInfo.MaxLandingPoint = 40f;
        // The landing of 40 has to be saved before Load, because the record's own landing is
        // judged against it: 12.5 doesn't match.
        profile.Save(force: true);
        PlayerPrefs.SetString(BestFlightPath.PersistenceKey, record);

        Assert.Empty(Load().Path.Best);
    }

    [Fact]
    public void A_stored_path_with_a_broken_tail_keeps_its_whole_points()
    {
        var profile = UserInfoRepository.GetOrCreateInstance();
        profile.UserInfo.MaxLandingPoint = 40f;
        profile.Save(force: true);
        // The landing matches the profile's 40. Seven numbers make two whole points of three, and
        // the leftover 7 is dropped.
        PlayerPrefs.SetString(BestFlightPath.PersistenceKey, "{\"_landingPoint\":40,\"_points\":[0,1,30,0,0.5,40,7]}");

        Assert.Equal(new[] { new Vector3(0, 1, 30), new Vector3(0, 0.5f, 40) }, Load().Path.Best);
    }
}
