/*
 * Checks the success and fail screens built by the inherited fixture: which animation events get
 * through, when the success clip reports its fade-out, how taps and keys become retries, and what
 * the fail summary shows. Tests subscribe to a screen's observable, count in local variables, and
 * then raise events by hand or run frames through Host. A subscription has to come before the
 * event it counts, because events are not replayed to late listeners.
 */
using R3;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Game.Scenes;
using Xunit;
using Kind = Windlark.Game.Infrastructure.AnimatorEventTrigger.AnimationEventKind;

namespace Windlark.Game.Tests.Screens;

public sealed class ResultScreenTests : ScreensFixture
{
    /// <summary>
    /// C# does not check a cast to an enum, so this gives a kind other than FadeOutComplete for the
    /// filter to drop.
    /// </summary>
    private const Kind OtherKind = (Kind)7;

    /// <summary>
    /// Each row holds the kinds sent, the number that pass the filter and the number the trigger
    /// publishes. One fade-out between two others gives 1 and 3.
    /// </summary>
    public static TheoryData<Kind[], int, int> EventSequences => new()
    {
        { [Kind.FadeOutComplete], 1, 1 },
        { [Kind.FadeOutComplete, Kind.FadeOutComplete], 2, 2 },
        { [OtherKind], 0, 1 },
        { [OtherKind, Kind.FadeOutComplete, OtherKind], 1, 3 },
        { [], 0, 0 },
    };

    [Theory]
    [MemberData(nameof(EventSequences))]
    public void Only_fade_out_complete_passes_the_success_screen_filter(Kind[] sent, int fadeOuts, int published)
    {
        var trigger = Success._animatorEventTrigger;
        int seen = 0, all = 0;
        using var a = Success.OnFadeOutComplete.Subscribe(kind =>
        {
            Assert.Equal(Kind.FadeOutComplete, kind);
            seen++;
        });
        // Listens in front of the filter, so a missing notification is known to be filtered out
        // and not simply never sent.
        using var b = trigger.OnEventAsObservable.Subscribe(_ => all++);

        foreach (var kind in sent) trigger.OnEvent(kind);

        Assert.Equal(fadeOuts, seen);
        Assert.Equal(published, all);
    }

    [Fact]
    public void An_event_sent_before_anyone_listens_is_not_seen_later()
    {
        Success._animatorEventTrigger.OnEvent(Kind.FadeOutComplete);
        int seen = 0;
        using var _ = Success.OnFadeOutComplete.Subscribe(_ => seen++);
        Host.Step();
        Assert.Equal(0, seen);
    }

    [Fact]
    public void The_success_clip_sends_its_fade_out_once_at_its_end_and_again_each_time_the_screen_shows()
    {
        int seen = 0;
        using var _ = Success.OnFadeOutComplete.Subscribe(_ => seen++);
        var content = Success.Transform.Find("Content")!.GetComponent<CanvasGroup>()!;

        Success.GameObject.SetActive(true);
        Host.RunSeconds(1f);
        Assert.Equal(0, seen);
        Assert.Equal(1f, content.Alpha, 3);
        // Stops 0.1 s before the clip's end, and the next run ends 0.1 s after it, so the event is
        // pinned to the end with room for frame rounding.
        Host.RunSeconds(SuccessScreen.ClipSeconds - 1f - 0.1f);
        Assert.Equal(0, seen);
        Host.RunSeconds(0.2f);
        Assert.Equal(1, seen);
        Assert.Equal(0f, content.Alpha, 3);
        // Three more seconds would show a clip that loops or sends its event again.
        Host.RunSeconds(3f);
        Assert.Equal(1, seen);

        Success.GameObject.SetActive(false);
        Success.GameObject.SetActive(true);
        Host.RunSeconds(SuccessScreen.ClipSeconds + 0.1f);
        Assert.Equal(2, seen);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void Each_click_of_retry_is_one_notification(int clicks)
    {
        Fail.GameObject.SetActive(true);
        Host.Step();
        int seen = 0;
        using var _ = Fail.RetryClick.Subscribe(_ => seen++);
        // Tap runs a frame of its own, so the clicks fall in separate frames.
        for (int i = 0; i < clicks; i++) Tap(Fail._retry);
        Assert.Equal(clicks, seen);
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    public void Space_and_enter_retry_but_not_in_the_frame_the_screen_appears(Key key)
    {
        int seen = 0;
        using var _ = Fail.RetryClick.Subscribe(_ => seen++);
        Fail.GameObject.SetActive(true);
        // The key goes down before the screen has had a frame. The total of 1 after the second
        // press shows that the first was dropped and not held over.
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(0, seen);
        Host.Input.TapKey(key);
        Host.Step();
        Assert.Equal(1, seen);
    }

    [Theory]
    [InlineData(10f, 3.5f, 0f, "+3.5")]
    [InlineData(40f, 30f, 60f, "+90.0")]
    [InlineData(0f, 0f, 0f, "+0.0")]
    public void The_fail_screen_shows_the_attempt_the_best_landing_and_the_coins_it_earned(float before, float earned, float bonus, string coins)
    {
        // The order matters: the starting balance is set before OnRun, and the earnings are added
        // after it. With 40 at the start, 30 and 60 show as "+90.0" and not as 130.
        Profile.Coin = before;
        Profile.MaxLandingPoint = 175.4f;
        Course.View.OnRun.Invoke();
        Profile.AddCoin(earned);
        Profile.AddCoin(bonus);

        // No frame runs before the texts are read, so they must be filled in as the screen is
        // activated.
        Fail.GameObject.SetActive(true);

        var summary = Fail.GetComponent<FailSummary>()!;
        Assert.Equal(FormatMiles(Course.View.PlayerDistance), summary._distanceText.Value);
        Assert.Equal("175 mi.", summary._bestText.Value);
        Assert.Equal(coins, summary._coinsText.Value);
    }

    /// <summary>
    /// Builds the expected text from the distance at the time of the check, since that number comes
    /// from the course and not from the test.
    /// </summary>
    private static string FormatMiles(float value) => value.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + " mi.";
}
