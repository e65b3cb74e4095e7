using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>What the real game scene shows around an attempt: before it, during it and after the goal.</summary>
public sealed class AttemptScreensTests : GameFlowFixture
{
    [Fact]
    public void The_goal_celebration_plays_first_then_the_success_clip_and_only_its_end_loads_the_next_level()
    {
        var presenter = Presenter;
        var success = Scope._successUIView;
        var celebration = GameObject.FindObjectOfType<GoalCelebration>()!;
        var content = success.Transform.Find("Content")!.GetComponent<CanvasGroup>()!;
        var banner = success.Transform.Find("Content")!.Find("Banner")!;
        int fadeOuts = 0;
        double fadeOutAt = double.NaN;
        using var watch = success.OnFadeOutComplete.Subscribe(_ =>
        {
            fadeOuts++;
            fadeOutAt = Time.UnscaledTimeAsDouble;
        });

        FlyToGoal();
        Assert.True(Shown(success));
        Assert.True(celebration.IsPlaying, "The success screen came after the celebration had already ended.");
        double goalAt = Time.UnscaledTimeAsDouble - Time.UnscaledDeltaTime;

        // The player watches the character land on the stage: the screen is up but out of sight, its clip waits.
        float seen = 0f;
        while (celebration.IsPlaying)
        {
            Host.Step();
            seen = MathF.Max(seen, content.Alpha);
            Assert.Same(presenter, Presenter);
        }
        double celebratedFor = Time.UnscaledTimeAsDouble - goalAt;
        Assert.True(celebratedFor >= celebration.Duration - Host.FrameStep, $"The celebration played {celebratedFor:F2} s of its {celebration.Duration} s.");
        Assert.Equal(0f, seen);
        Assert.Equal(0, fadeOuts);
        double clipFrom = Time.UnscaledTimeAsDouble;

        // Then the clip from its start: the screen fades in and the banner drops into place.
        Host.RunSeconds(0.8f);
        Assert.Equal(1f, content.Alpha, 2);
        Assert.Equal(0f, banner.LocalPosition.Y, 0);
        Assert.Equal(0, fadeOuts);

        RunUntilReloaded(presenter);
        Assert.Equal(1, fadeOuts);
        Assert.InRange(fadeOutAt - clipFrom, SuccessScreen.ClipSeconds - 2 * Host.FrameStep, SuccessScreen.ClipSeconds + 2 * Host.FrameStep);
        Assert.Equal("_initState", State);
    }

    [Fact]
    public void The_money_label_floats_over_the_character_only_during_an_attempt_never_on_the_start_screen()
    {
        var view = Scope._gameView;
        Host.RunFrames(30);
        Assert.Equal("_initState", State);
        Assert.False(view.MoneyLabelVisible, "The money label shows on the start screen.");

        TapStart();
        Assert.True(view.MoneyLabelVisible);
        Host.Input.Press();
        Host.RunSeconds(5f);
        Assert.True(Player.IsFlying, $"The character is {Player.CurrentState?.Name}.");
        Assert.True(view.MoneyLabelVisible);
        Host.Input.Release();
        RunUntilState("_failState");
        Assert.False(view.MoneyLabelVisible, "The money label stays on the fail screen.");

        Tap((RectTransform)Scope._failUIView._retry.Transform);
        Host.RunFrames(30);
        Assert.Equal("_prepareState", State);
        Assert.False(view.MoneyLabelVisible, "The money label shows on the shop.");
        TapStart();
        Assert.True(view.MoneyLabelVisible);
    }
}
