/*
 * Proves that the pointer script made by a recorded session is enough to repeat it. The recorder
 * returns the script and a list of named moments with their frame numbers; the test restarts,
 * plays the script, advances to each moment's frame and checks flow state, character state and
 * visible views there.
 */
using Windlark.Engine;
using Windlark.Game.Simulation;
using Windlark.Service;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class SessionRecordingTests : GameFlowFixture
{
    [Fact]
    public void A_recorded_session_replayed_from_launch_shows_each_of_its_moments()
    {
        var scratch = Path.Combine(DataPath, "recording");
        var (script, moments) = SessionRecording.Record(scratch);
        Assert.Equal(
            ["01-shop-start-only", "02-run", "03-first-tutorial", "04-glide", "05-fail", "06-shop-items-hand", "07-purchase", "08-goal", "08-success", "09-level-2-shop"],
            moments.Select(m => m.Name));

        // A fresh launch on a fresh profile, the way the window plays it: the script is the only input.
        Restart();
        // The moments are frame numbers, while the script's events carry times, so the replay
        // needs the recorder's own frame step to keep both aligned.
        Host.FrameStep = SessionRecording.FrameStep;
        Windlark.Engine.Application.IsDevelopmentBuild = false;
        Launch();
        Host.Input.Play(PointerScript.Parse(script));
        foreach (var m in moments)
        {
            // Moment frames are absolute, so only the difference is run: with the count at 100, a
            // moment at 160 needs 60 more frames. This relies on the moments being in ascending
            // order.
            Host.RunFrames(m.Frame - Time.FrameCount);
            // A name without a condition counts as not seen, so a new moment fails until it gets
            // one here. The two 08 moments share a state and differ by whether the celebration
            // still plays.
            var seen = m.Name switch
            {
                "01-shop-start-only" => State == "_initState" && !Shown(Scope._shopUIView.Cloth),
                "02-run" => Player.CurrentState?.Name == "_runningState",
                "03-first-tutorial" => Time.TimeScale == 0 && Scope._gameUIView._tutorial.ActiveSelf,
                "04-glide" => Time.TimeScale == 1 && Player.CurrentState?.Name == "_glidingState",
                "05-fail" => State == "_failState" && Shown(Scope._failUIView),
                "06-shop-items-hand" => State == "_prepareState" && Shown(Scope._shopUIView.Cloth) && Scope._shopUIView._tutorial.ActiveSelf,
                "07-purchase" => State == "_prepareState" && Profile.ItemLevelUp,
                "08-goal" => State == "_successState" && Celebration.IsPlaying,
                "08-success" => State == "_successState" && !Celebration.IsPlaying && Shown(Scope._successUIView),
                "09-level-2-shop" => State == "_initState" && Profile.Level == 1 && SceneManager.ActiveScene.Name == SceneService.GameSceneName,
                _ => false,
            };
            Assert.True(seen, $"At frame {m.Frame} the replay does not show {m.Name}: the flow is in {State}, the character in {Player.CurrentState?.Name}.");
        }
    }

    private static Presentation.GoalCelebration Celebration => GameObject.FindObjectOfType<Presentation.GoalCelebration>()!;
}
