/*
 * Checks the two tutorial hand widgets, one driven by an animator and one by tweens, on a canvas
 * in a headless host. Widget builds one under the shared canvas; the test then calls Show, Hide or
 * SetLocal and reads visibility and local position. Timed tests advance the host by simulated
 * seconds, so they don't depend on the real clock. Dispose shuts the host down after each test.
 */
using System.Numerics;
using Tutorial.Presentation.UI;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Screens;

public sealed class TutorialWidgetTests : IDisposable
{
    /// <summary>
    /// Twenty frames a second. As a field initialiser it runs before the constructor body, so the
    /// host exists when the canvas is built.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.05f);
    private readonly Canvas _canvas;

    public TutorialWidgetTests()
    {
        using (SceneBuilding.Batch()) _canvas = UiFactory.CreateCanvas("Canvas");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets _rectTransform by hand, since the widget is built in code. The batch closes before the
    /// caller receives the widget.
    /// </summary>
    private T Widget<T>() where T : TutorialUIBase, new()
    {
        using (SceneBuilding.Batch())
        {
            var rect = UiFactory.CreateUiObject(typeof(T).Name, _canvas.Transform);
            var widget = rect.GameObject.AddComponent<T>();
            widget._rectTransform = rect;
            return widget;
        }
    }

    public static TheoryData<string[], bool> ShowHideSequences => new()
    {
        { [], false },
        { ["show"], true },
        { ["show", "hide"], false },
        { ["hide", "show", "show"], true },
        { ["show", "hide", "hide"], false },
    };

    [Theory]
    [MemberData(nameof(ShowHideSequences))]
    public void Visible_follows_every_show_and_hide_and_the_object_with_it(string[] calls, bool visible)
    {
        var widget = Widget<AnimatorTutorialUI>();
        foreach (var call in calls)
        {
            if (call == "show") widget.Show();
            else widget.Hide();
        }
        Assert.Equal(visible, widget.Visible);
        // With no calls made the object's own flag is left unchecked; the rule that it matches
        // Visible covers widgets shown or hidden at least once.
        if (calls.Length > 0) Assert.Equal(visible, widget.GameObject.ActiveSelf);
    }

    [Fact]
    public void Placing_a_widget_puts_it_at_the_point_and_shows_it()
    {
        var animated = Widget<AnimatorTutorialUI>();
        // Hidden first, so that Visible afterwards can only come from the placing call.
        animated.Hide();
        animated.Show(new Vector2(30, -40));
        Assert.Equal(new Vector3(30, -40, 0), animated._rectTransform.LocalPosition);
        Assert.True(animated.Visible);

        var tweened = Widget<TweenTutorialUI>();
        tweened.Hide();
        tweened.SetLocal(new Vector2(-5, 12));
        Assert.Equal(new Vector3(-5, 12, 0), tweened._rectTransform.LocalPosition);
        Assert.True(tweened.Visible);
    }

    /// <summary>Where the linear hand is, in x from 0 at the start to 100 at the destination, at moments of its loop.</summary>
    public static TheoryData<float, float[], float[]> LoopSamples => new()
    {
        // One loop lasts 1.4 s plus the wait: 0.2 s still, 1 s sliding, the wait, a jump back, 0.2 s still.
        { 0f, [0.1f, 0.7f, 1.15f, 1.25f, 1.35f, 1.5f, 2.1f], [0, 50, 95, 0, 0, 0, 50] },
        { 0.5f, [0.1f, 0.7f, 1.3f, 1.65f, 1.75f, 1.95f, 2.5f], [0, 50, 100, 100, 0, 0, 40] },
        { 1.5f, [0.15f, 0.45f, 2.6f, 2.75f, 3.05f, 3.6f], [0, 25, 100, 0, 0, 50] },
    };

    [Theory]
    [MemberData(nameof(LoopSamples))]
    public void The_hand_slides_in_one_second_waits_jumps_back_and_loops(float wait, float[] moments, float[] expectedX)
    {
        var hand = Widget<TweenTutorialUI>();
        // With linear easing x follows time directly: at 0.7 s the hand has slid for 0.5 s and
        // stands at 50.
        hand._ease = Ease.Linear;
        hand.Show(new Vector2(0, 10), new Vector2(100, 10), wait);
        Assert.True(hand.Visible);
        float now = 0;
        for (int i = 0; i < moments.Length; i++)
        {
            // The moments are absolute, so only the difference from the last one is run.
            _host.RunSeconds(moments[i] - now);
            now = moments[i];
            var p = hand._rectTransform.LocalPosition;
            // One frame of sliding covers 5 units, so a tolerance of 0.5 still catches a hand that
            // is a single frame early or late.
            Assert.True(MathF.Abs(expectedX[i] - p.X) < 0.5f, $"at {now} s the hand is at {p.X}, not {expectedX[i]}");
            Assert.Equal(10f, p.Y, 3);
        }
    }

    [Fact]
    public void Hiding_leaves_the_loop_running_and_destroying_the_widget_ends_it()
    {
        var tweens = EngineRuntime.Current.GetSystem<TweenSystem>();
        int before = tweens.ActiveCount;
        var hand = Widget<TweenTutorialUI>();
        hand.Show(Vector2.Zero, new Vector2(100, 0), 0f);
        _host.RunSeconds(0.5f);
        hand.Hide();
        float x = hand._rectTransform.LocalPosition.X;
        _host.RunSeconds(0.3f);
        // 0.5 s and 0.8 s both lie within the slide from 0.2 s to 1.2 s, so a loop still running
        // must have moved the hand.
        Assert.NotEqual(x, hand._rectTransform.LocalPosition.X);
        Assert.Equal(before + 1, tweens.ActiveCount);

        // A second Show starts a second loop beside the first.
        hand.Show(Vector2.Zero, new Vector2(100, 0), 0f);
        Assert.Equal(before + 2, tweens.ActiveCount);

        EngineObject.Destroy(hand.GameObject);
        // Gives the destruction time to take effect; the count then has to lose both loops, not
        // just the newer one.
        _host.RunFrames(2);
        Assert.Equal(before, tweens.ActiveCount);
    }
}
