/*
 * Checks the HUD that the inherited fixture builds over a course: number formats, timed coin and
 * progress counts, the tutorial with its tap circle, the widget switches, the best-landing pin and
 * the memory used per frame. Tests write through the HUD's setters, let time pass through Host,
 * and read the result from the widget fields. The coin counts come from a table of timed steps
 * that one loop replays. Culture and time scale live outside the HUD, so the tests that change
 * them put them back in a finally block.
 */
using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class HudTests : ScreensFixture
{
    /// <summary>
    /// The base constructor has already built the HUD and run a frame, so Hud is set here. xUnit
    /// makes a new instance for each case, so every case starts with the HUD switched on.
    /// </summary>
    public HudTests() => Hud.GameObject.SetActive(true);

    /// <summary>
    /// The value 0.05001 lies just above the midpoint, so it must round up without leaning on a tie
    /// rule. A negative value that rounds to zero keeps its sign, as in "-0.0".
    /// </summary>
    [Theory]
    [InlineData(12f, "12.0")]
    [InlineData(0.04f, "0.0")]
    [InlineData(0.05001f, "0.1")]
    [InlineData(1234.56f, "1234.6")]
    [InlineData(1000000f, "1000000.0")]
    [InlineData(-3.26f, "-3.3")]
    [InlineData(-0.04f, "-0.0")]
    public void The_balance_shows_one_decimal_without_grouping(float value, string shown)
    {
        // No frame runs before the text is read, so a call without animation has to write it at
        // once.
        Hud.SetCoinValue(value, animate: false);
        Assert.Equal(shown, Hud._coinText.Value);
    }

    /// <summary>
    /// Values round to the nearest mile and are not cut off: 123.6 gives 124, and -12.7 gives -13.
    /// </summary>
    [Theory]
    [InlineData(0.4f, "0 mi.")]
    [InlineData(123.6f, "124 mi.")]
    [InlineData(123.4f, "123 mi.")]
    [InlineData(12345.7f, "12346 mi.")]
    [InlineData(-12.7f, "-13 mi.")]
    public void The_distance_shows_whole_miles(float value, string shown)
    {
        Hud.DistanceValue = value;
        Assert.Equal(shown, Hud._distanceText.Value);
    }

    [Fact]
    public void Numbers_follow_the_device_number_format()
    {
        // InvariantCulture is read-only, so a clone is changed. The tilde is a sign that a format
        // fixed in code would not produce by chance.
        var device = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        device.NumberFormat.NumberDecimalSeparator = ",";
        device.NumberFormat.NegativeSign = "~";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = device;
        try
        {
            // 12.25 is exact in binary and so a true tie; the expected "~12,3" shows that ties
            // round away from zero.
            Hud.SetCoinValue(-12.25f, animate: false);
            Hud.DistanceValue = -3.6f;
            Assert.Equal("~12,3", Hud._coinText.Value);
            Assert.Equal("~4 mi.", Hud._distanceText.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    /// <summary>A call of <c>SetCoinValue</c> at a moment, or (value NaN) a look at the text, which must read <c>Shown</c>.</summary>
    public sealed record Step(float At, float Value, bool Animate = true, string? Shown = null)
    {
        public static Step Call(float at, float value, bool animate = true) => new(at, value, animate);

        /// <summary>
        /// NaN only fills the unused value; the replay loop tells a look from a call by Shown.
        /// </summary>
        public static Step Look(float at, string shown) => new(at, float.NaN, Shown: shown);

        public override string ToString() => Shown is null ? $"{At}s: Set({Value}, {Animate})" : $"{At}s: \"{Shown}\"";
    }

    /// <summary>
    /// The numbers follow a linear count of 0.4 s. From 25 to 30 started at 0.1 s, the look at 0.3
    /// s is halfway and reads 27.5, and at 0.5 s the count is done. A quarter of the way, 26.25
    /// reads "26.3". In the row with the still 99, the count from 10 to 20 goes on underneath, so
    /// 0.3 s reads 17.5. Steps must stand in order of time, and steps at the same moment run in
    /// table order with no frame between them.
    /// </summary>
    public static TheoryData<string, Step[]> CoinCounts => new()
    {
        {
            "a still value is the next count's start",
            [Step.Call(0, 25, animate: false), Step.Look(0, "25.0"), Step.Call(0.1f, 30), Step.Look(0.1f, "25.0"),
             Step.Look(0.3f, "27.5"), Step.Look(0.5f, "30.0"), Step.Look(1f, "30.0")]
        },
        {
            "a call during a count snaps to its target and counts from there",
            [Step.Call(0, 25, animate: false), Step.Call(0, 30), Step.Look(0.1f, "26.3"), Step.Call(0.1f, 40),
             Step.Look(0.1f, "30.0"), Step.Look(0.3f, "35.0"), Step.Look(0.5f, "40.0")]
        },
        {
            "the same target twice shows the target from the second call on",
            [Step.Call(0, 0, animate: false), Step.Call(0, 30), Step.Look(0.1f, "7.5"), Step.Call(0.1f, 30),
             Step.Look(0.1f, "30.0"), Step.Look(0.2f, "30.0"), Step.Look(0.6f, "30.0")]
        },
        {
            "a still value leaves a running count alone",
            [Step.Call(0, 10, animate: false), Step.Call(0, 20), Step.Call(0.2f, 99, animate: false), Step.Look(0.2f, "99.0"),
             Step.Look(0.3f, "17.5"), Step.Look(0.5f, "20.0")]
        },
        {
            "a count down shows the balance falling",
            [Step.Call(0, 50, animate: false), Step.Call(0, 10), Step.Look(0.2f, "30.0"), Step.Look(0.4f, "10.0")]
        },
    };

    [Theory]
    [MemberData(nameof(CoinCounts))]
    public void The_balance_counts_to_each_new_target(string story, Step[] steps)
    {
        // The story only labels the case in the test output.
        _ = story;
        // The frame step divides every moment of the table, so a look at 0.3 s sees the count at exactly 0.3 s.
        Host.FrameStep = 0.05f;
        float now = 0;
        foreach (var step in steps)
        {
            // Adding 0.05 repeatedly gathers rounding error. The small tolerance stops a sum just
            // short of the moment from running one frame too many.
            while (now < step.At - 1e-4f)
            {
                Host.Step();
                now += Host.FrameStep;
            }
            if (step.Shown is null) Hud.SetCoinValue(step.Value, step.Animate);
            else Assert.Equal(step.Shown, Hud._coinText.Value);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void ShowTutorial_sets_the_overlay_and_the_backdrop_each_on_its_own(bool value, bool withBlackBg)
    {
        // The first call sets both flags to the opposite, so both objects have to change in the
        // second call and neither can pass by its starting state.
        Hud.ShowTutorial(!value, !withBlackBg);
        Hud.ShowTutorial(value, withBlackBg);
        Assert.Equal(value, Hud._tutorial.ActiveSelf);
        Assert.Equal(withBlackBg, Hud._halfBlackBg.ActiveSelf);
    }

    [Fact]
    public void The_tap_circle_restarts_at_forty_percent_every_time_it_is_shown()
    {
        Hud.ShowTutorial(true, true);
        var animator = Hud._tapCircleAnimator;
        // The first-attempt tutorial stops the game clock; the circle still moves.
        Time.TimeScale = 0;
        try
        {
            Hud.TapCircleAnimationVisible = true;
            Assert.True(Hud._tapCircleAnimation.ActiveSelf);
            AssertTapAt(0.4f);
            // Twenty frames must carry the circle more than 0.2 of its clip past the start, even
            // with the game clock stopped.
            Host.RunFrames(20);
            float moved = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            Assert.True(moved > 0.6f, $"the circle stood still at time scale 0 ({moved})");

            // The property is already true here, so the setter must restart the clip even when the
            // value does not change.
            Hud.TapCircleAnimationVisible = true;
            AssertTapAt(0.4f);

            // These frames move the clip away from 0.4, so the check after hiding can tell a kept
            // time from a restart.
            Host.RunFrames(10);
            float before = animator.GetCurrentAnimatorStateInfo(0).NormalizedTime;
            Hud.TapCircleAnimationVisible = false;
            Assert.False(Hud._tapCircleAnimation.ActiveSelf);
            Assert.Equal(before, animator.GetCurrentAnimatorStateInfo(0).NormalizedTime);
        }
        finally
        {
            Time.TimeScale = 1;
        }

        // Called right after the setter with no frame between, so the restart has to take effect
        // inside the setter.
        void AssertTapAt(float normalized)
        {
            var state = animator.GetCurrentAnimatorStateInfo(0);
            Assert.True(state.IsName(GameUIView.TapStateName));
            Assert.Equal(normalized, state.NormalizedTime, 4);
        }
    }

    /// <summary>
    /// The order must match the widgets array in the test, because an index found here is used
    /// there. A new switch also needs a case in Set, where any unlisted name falls through to the
    /// progress bar.
    /// </summary>
    private static readonly string[] s_switches = ["message", "danger", "tapToJump", "progress"];

    public static TheoryData<string> Switches => new(s_switches);

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_shows_and_hides_its_own_widget_only(string name)
    {
        GameObject[] widgets = [Hud._messageParent, Hud._danger, Hud._tapToJumpMessage, Hud._progressParent];
        // All widgets start hidden, so after one switch exactly the widget at its index may be
        // active.
        foreach (var w in widgets) w.SetActive(false);
        int index = Array.IndexOf(s_switches, name);

        Set(name, true);
        for (int i = 0; i < widgets.Length; i++) Assert.Equal(i == index, widgets[i].ActiveSelf);
        Set(name, false);
        Assert.All(widgets, w => Assert.False(w.ActiveSelf));
    }

    [Fact]
    public void The_progress_bar_fills_at_once_or_over_the_count_time()
    {
        Hud.ProgressValue = 0.25f;
        Assert.Equal(0.25f, Hud._progress.Size);
        Assert.Equal(0.25f, Hud._progress.HandleRect!.AnchorMax.X, 4);

        Host.FrameStep = 0.05f;
        // From 0.25 to 0.75 in 0.4 s is eight frames of 0.05 s, so after four frames the getter
        // gives the running value 0.5.
        Hud.ProgressValueAnimated = 0.75f;
        Host.RunFrames(4);
        Assert.Equal(0.5f, Hud.ProgressValueAnimated, 3);
        Host.RunFrames(4);
        Assert.Equal(0.75f, Hud.ProgressValue, 4);
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(100f, true, 0.25f)]
    [InlineData(9999f, true, 1f)]
    public void The_best_landing_is_pinned_on_the_progress_bar(float best, bool shown, float fractionOfCourse)
    {
        // The row's number is a landing on a course of 400, scaled to the real course length. So
        // 100 always sits at 0.25, 9999 is held at the end of the bar, and 0 hides the pin.
        Profile.MaxLandingPoint = best * Course.View.CourseDistance / 400f;
        Host.Step();
        var pin = Hud.GetComponentInChildren<Windlark.Game.Scenes.BestLandingMarker>()!._marker;
        Assert.Equal(shown, pin.GameObject.ActiveSelf);
        if (shown) Assert.Equal(fractionOfCourse, pin.AnchorMin.X, 3);
    }

    [Fact]
    public void Counting_and_distance_every_frame_allocate_nothing()
    {
        float coin = 0;
        // The first 120 frames are a warm-up, so one-time costs such as JIT compilation and
        // first-use caches fall outside the measured run.
        for (int i = 0; i < 120; i++) Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);

        // Frame is called directly and never turned into a delegate, so capturing coin needs no
        // heap object that would spoil the count.
        void Frame()
        {
            coin += 0.5f;
            // The rising value starts a new count each frame, and the second call takes the path
            // of a call during a running count.
            Hud.SetCoinValue(coin, animate: true);
            Hud.SetCoinValue(coin, animate: true);
            Hud.DistanceValue = coin * 3;
            Hud.ProgressValue = coin / 1000;
            Host.Step();
        }
    }

    private void Set(string name, bool value)
    {
        switch (name)
        {
            case "message": Hud.MessageVisible = value; break;
            case "danger": Hud.DangerVisible = value; break;
            case "tapToJump": Hud.TapToJumpMessageVisible = value; break;
            default: Hud.ProgressVisible = value; break;
        }
    }
}
