/*
 * Plays one whole attempt on the course test scene in a headless host: waiting, a tap, the run,
 * the fall, the landing and the return to the start. The scene pays into the same shared UserInfo
 * the test holds, so coins and best landing are read without saving or reloading.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

public sealed class CourseTestSceneTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")));

    public CourseTestSceneTests() => UserInfoRepository.ForgetSharedInstance();

    public void Dispose()
    {
        _host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }

    [Fact]
    public void A_tap_starts_the_run_the_attempt_pays_into_the_profile_and_the_course_is_prepared_again()
    {
        GameScenes.RegisterAll();
        _host.LoadScene(CourseTestScene.Name);
        var view = GameObject.FindObjectOfType<GameView>()!;
        var player = GameObject.FindObjectOfType<Player>()!;
        var profile = UserInfoRepository.GetOrCreateInstance().UserInfo;
        _host.RunFrames(10);
        // Frames alone must neither start the run nor count a play; only the tap does.
        Assert.Equal("_waitingState", player.CurrentState?.Name);
        Assert.Equal(0, profile.PlayCount);

        _host.Input.Tap();
        _host.RunFrames(5);
        Assert.Equal("_runningState", player.CurrentState?.Name);
        Assert.Equal(1, profile.PlayCount);

        // Never pressing, the character runs off the end of the run-up, falls and lands on the ground.
        Assert.True(_host.RunUntil(() => view.Result != ResultKind.None, 3000));
        Assert.Equal(ResultKind.Fail, view.Result);
        Assert.True(profile.Coin > UserInfo.DefaultCoin, "the flight's money ticks reached the profile");
        Assert.True(profile.MaxLandingPoint > CourseLayout.RunUpEnd, "the landing was marked as the best");

        // At 0.02 seconds a frame, 400 frames allow 8 seconds for the return, and the 3000 above
        // allow a minute for the landing.
        Assert.True(_host.RunUntil(() => view.Result == ResultKind.None, 400), "the course is prepared again after the landing");
        Assert.Equal(0f, player.Position.Z, 3);
    }
}
