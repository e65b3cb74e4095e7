/*
 * Checks what a take-off does depending on the stored profile: which tutorial appears, whether the
 * game clock stops, and what the development log records. The tests start an attempt, hold the
 * pointer until the character leaves the board, then read Time.TimeScale, the HUD's objects or the
 * log. The time scale outlives a scene, so one test reloads the game while it is zero.
 */
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class AttemptTutorialTests : GameFlowFixture
{
    /// <summary>
    /// No earlier attempt gives the first tutorial. One gives the short one even with a best
    /// landing of 80; from two on, 50 decides: 49.9 still gets it, 50 does not.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, "first")]
    [InlineData(1, 0f, "short")]
    [InlineData(1, 80f, "short")]
    [InlineData(2, 49.9f, "short")]
    [InlineData(2, 50f, "none")]
    [InlineData(7, 10f, "short")]
    [InlineData(7, 120f, "none")]
    public void The_take_off_shows_the_tutorial_the_attempt_count_and_best_landing_call_for(int playedBefore, float bestLanding, string expected)
    {
        // Set before the start, since the attempt itself adds one: 0 here is 1 by take-off.
        Profile.PlayCount = playedBefore;
        Profile.MaxLandingPoint = bestLanding;
        var hud = Scope._gameUIView;
        TapStart();
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Player.CurrentState?.Name == "_glidingState", 120));
        Host.RunSeconds(0.3f);

        Assert.Equal(expected == "first" ? 0f : 1f, Time.TimeScale);
        Assert.Equal(expected != "none", hud._tutorial.ActiveSelf);
        Assert.Equal(expected == "first", hud._halfBlackBg.ActiveSelf);
        if (expected != "short") return;
        // Two seconds of game time, then it goes by itself while the glide goes on.
        Host.RunSeconds(1.5f);
        Assert.True(hud._tutorial.ActiveSelf);
        // 0.3 + 1.5 = 1.8 seconds was still within the two; 0.4 more makes 2.2, past them.
        Host.RunSeconds(0.4f);
        Assert.False(hud._tutorial.ActiveSelf);
    }

    [Fact]
    public void A_course_replaced_during_the_first_tutorial_leaves_the_game_clock_running()
    {
        TapStart();
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Time.TimeScale == 0, 120));
        SceneManager.LoadScene(Windlark.Service.SceneService.GameSceneName);
        Host.RunFrames(3);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal("_initState", State);
    }

    [Fact]
    public void Development_builds_log_each_state_and_result_and_the_attempt_count_at_take_off()
    {
        TapStart();
        Host.Input.Press();
        Host.RunSeconds(5f);
        Host.Input.Release();
        RunUntilState("_failState");
        Host.Step();
        // The filter keeps the log's order, so the comparison also catches a repeated or misplaced
        // line.
        var lines = Host.LogLines.Lines.Select(l => l.Message)
            .Where(m => m.StartsWith("GameScene state = ", StringComparison.Ordinal) || m.StartsWith("GameView result = ", StringComparison.Ordinal)
                || m.StartsWith("_userInfo.PlayCount = ", StringComparison.Ordinal))
            .ToList();
        Assert.Equal(
            ["GameView result = None", "GameScene state = _initState", "GameScene state = _gameState", "_userInfo.PlayCount = 1", "GameView result = Fail", "GameScene state = _failState"],
            lines);
    }
}
