/*
 * Makes the store's writes fail by putting a directory where its temporary file must go, then
 * drives the repository, the quit and the course-test scene through their save points. Writes
 * happen on the store's worker, so the tests wait for the pending flush before they look at the
 * disk or at the failure state. Each test first makes a good save, whose record is the baseline
 * that the refused saves must leave untouched, and removes the obstacle later to see what gets
 * written.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Progress;

/// <summary>
/// A disk that refuses every save (full, read-only, or something in the way) must not stop the game at any save
/// point: the attempt goes on, the player is told once that progress is not being kept, and the next save point after
/// the disk recovers writes the whole profile.
/// </summary>
public sealed class SaveFailureTests : ProgressFixture
{
    private string Obstacle => PrefsFile + ".tmp";

    // A directory where the temporary file must go makes every write fail for any user, root included.
    private void BreakTheDisk() => Directory.CreateDirectory(Path.Combine(Obstacle, "in-the-way"));

    private void MendTheDisk() => Directory.Delete(Obstacle, recursive: true);

    /// <summary>
    /// Counts error lines only, so one failure reported twice would show as 2.
    /// </summary>
    private int SaveErrors() => Host.LogLines.Lines.Count(l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));

    /// <summary>
    /// These names select the cases of Reach; "result without changes" has no case of its own and
    /// takes the default branch.
    /// </summary>
    public static TheoryData<string> SavePoints() => new() { "attempt start", "best landing", "result", "result without changes" };

    /// <summary>One save point, as the game reaches it.</summary>
    private static void Reach(string savePoint, UserInfoRepository repository)
    {
        switch (savePoint)
        {
            case "attempt start":
                repository.UserInfo.CountPlay();
                repository.Save(force: true);
                break;
            case "best landing":
                var markers = new GameObject("Markers").AddComponent<LandingPointService>();
                markers._currenPointPrefab = new GameObject("Current").AddComponent<LandingPoint>();
                markers._highScorePointPrefab = new GameObject("Best").AddComponent<LandingPoint>();
                // Ten above the best so far, so the landing counts as a new best and reaches its
                // save.
                markers.AddPoint(repository.UserInfo.MaxLandingPoint + 10);
                break;
            case "result":
                repository.UserInfo.RaiseLevel();
                repository.SetDirty();
                repository.Save(force: false);
                break;
            default:
                // Nothing is marked as changed here, so once the disk is mended this save must
                // still write what the earlier refused saves left behind.
                repository.Save(force: false);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(SavePoints))]
    public void A_save_point_on_a_refusing_disk_goes_on_says_so_once_and_a_later_one_writes_everything(string savePoint)
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.Save(force: true);
        var saved = StoredRecord();
        BreakTheDisk();
        repository.UserInfo.AddCoin(5);
        repository.SetDirty();
        repository.Save(force: false);
        PlayerPrefs.WaitForPendingFlush();
        // A frame is run after the failed write and before the failure is looked for.
        Host.RunFrames(1);
        Assert.True(repository.SavesFailing);

        // With the coin save above, this makes several refused save points, and still a single
        // error may be logged.
        Reach(savePoint, repository);
        Reach(savePoint, repository);

        PlayerPrefs.WaitForPendingFlush();
        Host.RunFrames(1);
        Assert.True(repository.SavesFailing);
        Assert.Equal(1, SaveErrors());
        Assert.Equal(saved, StoredRecord());

        MendTheDisk();
        Reach(savePoint, repository);

        PlayerPrefs.WaitForPendingFlush();
        Assert.False(repository.SavesFailing);
        // Comparing with the whole serialized repository shows that the coins added during the
        // failure are on the disk too, not just the last change.
        Assert.Equal(JsonFields.Serialize(repository), StoredRecord());
        Assert.Contains(Host.LogLines.Lines, l => l.Message.Contains("saved to") && l.Message.Contains("again"));
    }

    [Fact]
    public void Quitting_on_a_refusing_disk_quits_quietly_and_keeps_the_last_good_file()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.Save(force: true);
        var saved = StoredRecord();
        BreakTheDisk();
        PlayerPrefs.SetInt("volume", 3);

        // Disposing the host is the quit; it must not throw although the volume cannot be written.
        Host.Dispose();

        Assert.Equal(1, SaveErrors());
        MendTheDisk();
        // Restart disposes the old host a second time, now on a working disk, and the absent
        // volume shows that this does not write it belatedly.
        Restart();
        Assert.Equal(saved, StoredRecord());
        Assert.False(PlayerPrefs.HasKey("volume"));
    }

    [Fact]
    public void In_the_course_test_a_tap_on_a_refusing_disk_starts_the_run_shows_the_notice_and_the_next_attempt_saves()
    {
        UserInfoRepository.GetOrCreateInstance().Save(force: true);
        PlayerPrefs.WaitForPendingFlush();
        BreakTheDisk();
        GameScenes.RegisterAll();
        Host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        var player = GameObject.FindObjectOfType<Player>()!;
        var hud = GameObject.FindObjectOfType<CourseTestHud>()!;
        var profile = UserInfoRepository.GetOrCreateInstance().UserInfo;
        Host.RunFrames(10);
        // The disk is already refusing, but the notice stays empty until a save has failed.
        Assert.Equal("", hud._saveNotice.Value);

        Host.Input.Tap();
        Host.RunFrames(5);
        Host.Input.Tap();
        Host.RunFrames(5);

        Assert.Equal("_runningState", player.CurrentState?.Name);
        Assert.Equal(1, profile.PlayCount);
        PlayerPrefs.WaitForPendingFlush();
        Host.RunFrames(1);
        Assert.Equal(CourseTestHud.SaveFailingNotice, hud._saveNotice.Value);
        Assert.True(Host.RunUntil(() => view.Result != ResultKind.None, 3000));
        Host.RunFrames(5);
        // The attempt went from its start to its result on the refusing disk, with one error for
        // the whole of it.
        Assert.Equal(1, SaveErrors());

        MendTheDisk();
        // The disk is mended while the result still stands; the next tap has to wait until the
        // view has cleared it.
        Assert.True(Host.RunUntil(() => view.Result == ResultKind.None, 400));
        Host.Input.Tap();
        Host.RunFrames(5);

        PlayerPrefs.WaitForPendingFlush();
        Host.RunFrames(1);
        Assert.Equal("", hud._saveNotice.Value);
        // The comma after the 2 keeps a count such as 20 from matching.
        Assert.Contains("\"_playCount\":2,", StoredRecord());
        // The best landing was reached while saves failed, so finding it here shows that it was
        // kept in memory and written later. Invariant formatting matches JSON whatever the
        // machine's culture.
        Assert.Contains(FormattableString.Invariant($"\"_maxLandingPoint\":{profile.MaxLandingPoint}"), StoredRecord());
    }
}
