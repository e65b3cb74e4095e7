/*
 * Takes the shop, HUD, fail and success screens in turn through one host, with taps and running
 * frames, to show that they work together in a single scene and that each tap or finished clip
 * brings exactly one notification.
 */
using R3;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class ScreenSmokeTests : ScreensFixture
{
    [Fact]
    public void Every_screen_shows_and_answers_the_flow_without_throwing()
    {
        ShopPresenter.Initialize();
        int starts = 0;
        using var sub = ShopPresenter.StartClickAsObservable.Subscribe(_ => starts++);
        ShopPresenter.Show(startOnly: true, isTutorial: false);
        Host.RunFrames(3);
        Tap(Shop._bgImage);
        // The tap on the shop's background must count as one start, even with the shop shown for
        // starting only.
        Assert.Equal(1, starts);
        ShopPresenter.Hide();

        Hud.GameObject.SetActive(true);
        Hud.SetCoinValue(12, animate: false);
        Hud.ProgressValue = 0.5f;
        Hud.DistanceValue = 12;
        Hud.MessageVisible = true;
        Hud.DangerVisible = true;
        Hud.TapToJumpMessageVisible = true;
        Hud.ShowTutorial(true, true);
        Hud.TapCircleAnimationVisible = true;
        Host.RunFrames(30);
        Assert.Equal("12.0", Hud._coinText.Value);

        Fail.GameObject.SetActive(true);
        int retries = 0;
        using var retry = Fail.RetryClick.Subscribe(_ => retries++);
        Host.RunFrames(2);
        Tap(Fail._retry);
        Assert.Equal(1, retries);

        int fades = 0;
        using var fade = Success.OnFadeOutComplete.Subscribe(_ => fades++);
        Success.GameObject.SetActive(true);
        // The run has to outlast the success clip, because the fade-out is sent only at its end.
        Host.RunSeconds(3.2f);
        Assert.Equal(1, fades);
        ShopPresenter.Dispose();
    }
}
