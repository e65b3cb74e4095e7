/*
 * Plays attempts in the real game scene, headless, and checks what the screens show around them:
 * the controls hint before the start, the handover from the goal celebration to the success clip,
 * and the money label's comings and goings. Each test begins in the scene the fixture has
 * launched, acts through scripted taps and presses, steps frames with Host, then reads state
 * names, screen rectangles and alphas. The screen size is shared engine state: one test changes
 * it, and the class's own dispose step puts it back.
 */
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>What the real game scene shows around an attempt: before it, during it and after the goal.</summary>
public sealed class AttemptScreensTests : GameFlowFixture, IDisposable
{
    /// <summary>
    /// The class names IDisposable again, so a call through the interface lands here and not in the
    /// base class. Dispose() below is the inherited method, so the base cleanup still runs, after
    /// the size is restored.
    /// </summary>
    void IDisposable.Dispose()
    {
        Screen.SetSize(540, 960);
        Dispose();
    }

    /// <summary>
    /// Clamping the point to the box gives the box's nearest point, so a point inside is at
    /// distance 0. With a box from z = 0 to 2 and a point straight ahead at z = 5, the clamp gives
    /// 2 and the distance is 3.
    /// </summary>
    private static float Distance(System.Numerics.Vector3 p, Bounds box) =>
        System.Numerics.Vector3.Distance(p, System.Numerics.Vector3.Clamp(p, box.Min, box.Max));

    /// <summary>
    /// Climbs the parent chain from t itself, so a transform counts as within itself; passing the
    /// root without a match gives false.
    /// </summary>
    private static bool Within(Transform t, Transform ancestor)
    {
        for (var at = t; at is not null; at = at.Parent)
        {
            if (ReferenceEquals(at, ancestor)) return true;
        }
        return false;
    }

    /// <summary>
    /// Portrait and landscape, each on the very first start and again after a failed attempt,
    /// because the two starts are different states with different labels around the hint.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(540, 960, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1920, 1080, true)]
    public void The_start_screen_teaches_the_four_moves_clear_of_every_other_label_and_a_tap_on_it_starts(int width, int height, bool afterAFail)
    {
        Screen.SetSize(width, height);
        if (afterAFail)
        {
            // The shop with its cards, their hint bubble and the HUD that stays on screen after the first attempt.
            FlyToFail();
            Tap((RectTransform)Scope._failUIView._retry.Transform);
        }
        Host.RunFrames(3);
        Assert.Equal(afterAFail ? "_prepareState" : "_initState", State);
        var shop = Scope._shopUIView;
        // In the first-start cases this asks only that the cloth and the shop's tutorial are not
        // both showing; after a fail both must be.
        Assert.Equal(afterAFail, Shown(shop.Cloth) && shop._tutorial.ActiveInHierarchy);

        var hint = (RectTransform)GameObject.Find("Controls")!.Transform;
        Assert.True(Within(hint, shop.Transform));
        var area = hint.GetScreenRect();
        var lines = hint.GameObject.GetComponentsInChildren<Text>().Select(t => t.Value).ToArray();
        Assert.Equal(["TAP", "to run", "PRESS", "at the board's end", "HOLD", "to glide", "LET GO", "to dive"], lines);
        Assert.True(area.XMin >= 0 && area.XMax <= width && area.YMin >= 0 && area.YMax <= height, $"The hint {area} leaves the {width}×{height} screen.");
        foreach (var text in hint.GameObject.GetComponentsInChildren<Text>())
        {
            // Each line must also stay inside the hint's own rectangle, give or take half a pixel,
            // because the overlap check below tests that rectangle and would miss text sticking
            // out of it.
            var r = ((RectTransform)text.Transform).GetScreenRect();
            Assert.True(r.XMin >= area.XMin - 0.5f && r.XMax <= area.XMax + 0.5f && r.YMin >= area.YMin - 0.5f && r.YMax <= area.YMax + 0.5f,
                $"\"{text.Value}\" at {r} sticks out of the hint at {area}.");
        }

        // Every other label on the screens' canvases; world-anchored ones move with the course and are drawn under them.
        var worldLabels = GameObject.Find("WorldLabels")!.Transform;
        var others = GameObject.FindObjectsOfType<Text>()
            .Where(t => t.IsActiveAndEnabled && t.Value.Length > 0 && !Within(t.Transform, hint) && !Within(t.Transform, worldLabels))
            .ToArray();
        // Proves the search found the labels that matter; with an empty list the loop below would
        // pass without checking anything.
        Assert.Contains(others, t => t.Value == "TAP TO START");
        foreach (var other in others)
        {
            var r = ((RectTransform)other.Transform).GetScreenRect();
            // Strict comparisons, so rectangles that only touch do not overlap: a label ending at
            // y = 200 is clear of a hint beginning at 200.
            bool overlaps = r.XMin < area.XMax && area.XMin < r.XMax && r.YMin < area.YMax && area.YMin < r.YMax;
            Assert.False(overlaps, $"The hint at {area} sits over \"{other.Value}\" at {r}.");
        }

        // Like the rest of the background, the hint starts the attempt.
        Host.Input.Tap(area.Center);
        Host.RunFrames(2);
        Assert.Equal("_gameState", State);
    }

    [Fact]
    public void The_goal_celebration_plays_first_then_the_success_clip_and_only_its_end_loads_the_next_level()
    {
        var presenter = Presenter;
        var success = Scope._successUIView;
        var celebration = GameObject.FindObjectOfType<GoalCelebration>()!;
        var content = success.Transform.Find("Content")!.GetComponent<CanvasGroup>()!;
        var banner = success.GetComponentsInChildren<Transform>(includeInactive: true).Single(t => t.GameObject.Name == "Banner");
        int fadeOuts = 0;
        double fadeOutAt = double.NaN;
        // Counts completions rather than setting a flag, so a second one would show, and notes the
        // unscaled time for the clip-length check at the end.
        using var watch = success.OnFadeOutComplete.Subscribe(_ =>
        {
            fadeOuts++;
            fadeOutAt = Time.UnscaledTimeAsDouble;
        });

        FlyToGoal();
        Assert.True(Shown(success));
        Assert.True(celebration.IsPlaying, "The success screen came after the celebration had already ended.");
        // Taking off the last frame's length puts the goal at the start of the frame that reached
        // it.
        double goalAt = Time.UnscaledTimeAsDouble - Time.UnscaledDeltaTime;

        // The player watches the character land on the stage: the screen is up but out of sight, its clip waits.
        var camera = GameObject.FindObjectOfType<CourseCamera>()!.Transform;
        var set = GameObject.FindObjectsOfType<LabelOccluder>();
        float closest = float.MaxValue;
        string where = "";
        // Keeps the smallest distance over the frames it is called in, with the place for the
        // failure message. It is called only once the clip has begun, so the celebration's own
        // camera path is not measured.
        void Look()
        {
            foreach (var o in set)
            {
                float d = Distance(camera.Position, o.Box);
                if (d >= closest) continue;
                closest = d;
                where = $"{o.Name} at {o.Box.Center}, the camera at {camera.Position}";
            }
        }
        float seen = 0f;
        while (celebration.IsPlaying)
        {
            Host.Step();
            // The highest alpha of all the frames is kept, so even a one-frame flash of the screen
            // fails the check after the loop.
            seen = MathF.Max(seen, content.Alpha);
            // The same presenter each frame means the next level has not been loaded during the
            // celebration.
            Assert.Same(presenter, Presenter);
        }
        double celebratedFor = Time.UnscaledTimeAsDouble - goalAt;
        Assert.True(celebratedFor >= celebration.Duration - Host.FrameStep, $"The celebration played {celebratedFor:F2} s of its {celebration.Duration} s.");
        Assert.Equal(0f, seen);
        Assert.Equal(0, fadeOuts);
        Assert.True(celebration._banner.GameObject.ActiveSelf, "The goal's banner left before the celebration had played.");
        double clipFrom = Time.UnscaledTimeAsDouble;

        // Then the clip from its start: the screen fades in and the banner drops into place.
        for (int i = 0; i < 0.8f / Host.FrameStep; i++)
        {
            Host.Step();
            Look();
        }
        Assert.Equal(1f, content.Alpha, 2);
        // Zero decimals: the banner may still be a fraction of a unit from its place, such as 0.4,
        // but not a whole one.
        Assert.Equal(0f, banner.LocalPosition.Y, 0);
        // One banner at a time: the goal's made way for the screen's.
        Assert.False(celebration._banner.GameObject.ActiveSelf, "The goal's banner stays under the success screen's.");
        Assert.True(celebration.IsShowing);
        Assert.Equal(0, fadeOuts);

        // The extra second bounds the wait, so a clip that never reports its end fails the test
        // instead of hanging it.
        while (fadeOuts == 0 && Time.UnscaledTimeAsDouble - clipFrom < SuccessScreen.ClipSeconds + 1)
        {
            Host.Step();
            Look();
        }
        // While the success screen plays over the picture, the camera, still swinging round the character, keeps clear
        // of the goal's posts and arch.
        Assert.True(closest > 3f, $"The camera came within {closest:F2} m of the {where}.");
        RunUntilReloaded(presenter);
        Assert.Equal(1, fadeOuts);
        // Both times are read on whole frames, hence two frames of slack on either side.
        Assert.InRange(fadeOutAt - clipFrom, SuccessScreen.ClipSeconds - 2 * Host.FrameStep, SuccessScreen.ClipSeconds + 2 * Host.FrameStep);
        Assert.Equal("_initState", State);
    }

    [Fact]
    public void The_money_label_floats_over_the_character_only_during_an_attempt_never_on_the_start_screen()
    {
        var view = Scope._gameView;
        // Half a minute's worth of caution is not needed: thirty frames give a label that turns up
        // late the time to show.
        Host.RunFrames(30);
        Assert.Equal("_initState", State);
        Assert.False(view.MoneyLabelVisible, "The money label shows on the start screen.");

        TapStart();
        Assert.True(view.MoneyLabelVisible);
        Host.Input.Press();
        // Five seconds of holding outlasts the first attempt's tutorial, which stops the game, and
        // reaches the flight.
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
