/*
 * Checks how a pointer press travels through the UI: the hit test picks the topmost graphic, and
 * the press, release and click then go to the handler that graphic belongs to. The tests drive
 * Host.Input with window pixels, through Tap() or as separate press, move and release frames,
 * while the layout is written in reference units twice that size. Results are read from _clicks,
 * from small recording components or from the drawn colours. The last test covers EngineEvent,
 * which runs the listeners, on its own.
 */
using System.Numerics;
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

// The engine's static Input class, not the test folder's namespace of the same name.
using Input = Windlark.Engine.Input;

public sealed class PointerTests : UiTestBase
{
    private readonly List<string> _clicks = new();

    /// <summary>
    /// Logs what one object hears, in order. The click is logged with the press position and the
    /// other two with the current one.
    /// </summary>
    private sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Events = new();

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.Position.X},{e.Position.Y}");

        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.Position.X},{e.Position.Y}");

        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PressPosition.X},{e.PressPosition.Y}");
    }

    /// <summary>Records, in Update, whether game input would see the press as one on the UI.</summary>
    private sealed class GameInputProbe : Behaviour
    {
        public readonly List<bool> PressesOverUi = new();

        protected internal override void Update()
        {
            // Read in the very frame the button goes down, so the hit test must have run before
            // Update for the answer to fit this press.
            if (Input.GetMouseButtonDown(0)) PressesOverUi.Add(EventSystem.IsPointerOverUi);
        }
    }

    [Fact]
    public void Click_goes_to_the_topmost_button_only_across_siblings_and_canvases()
    {
        var back = UiFactory.CreateCanvas("back", sortingOrder: 0);
        var front = UiFactory.CreateCanvas("front", sortingOrder: 10);
        // The front canvas is made first: sorting order, not creation, decides.
        ButtonAt(front.Transform, "front", 0, 0, 200, 200, _clicks);
        ButtonAt(back.Transform, "under", 0, 0, 600, 600, _clicks);
        ButtonAt(back.Transform, "over", 100, 100, 400, 400, _clicks);

        // In pixels, front covers 0 to 100, under 0 to 300 and over 50 to 250 both ways. Front
        // wins by canvas order, and over beats under as the later sibling.
        Tap(50, 50);     // all three overlap here
        Tap(120, 120);   // "under" and "over" only
        Tap(280, 20);    // "under" only
        Tap(400, 400);   // nothing

        Assert.Equal(new[] { "front", "over", "under" }, _clicks);
    }

    [Fact]
    public void No_click_when_the_press_and_the_release_are_on_different_targets()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        ButtonAt(canvas.Transform, "a", 0, 0, 200, 200, _clicks);
        ButtonAt(canvas.Transform, "b", 400, 0, 200, 200, _clicks);

        // Button a spans 0 to 100 px and b 200 to 300 px, so this drag starts on a and ends on b.
        Host.Input.Press(new Vector2(50, 50));
        Host.Step();
        Host.Input.MoveTo(new Vector2(250, 50));
        Host.Step();
        Host.Input.Release();
        Host.Step();

        // Pressed on empty space, released on a button.
        Host.Input.Press(new Vector2(150, 300));
        Host.Step();
        // The move and the release fall in the same frame, so the release has to be judged at the
        // new position.
        Host.Input.MoveTo(new Vector2(50, 50));
        Host.Input.Release();
        Host.Step();
        Assert.Empty(_clicks);

        // Held and moved around within the same button: still a click, on release.
        Host.Input.Press(new Vector2(210, 10));
        Host.Step();
        Host.Input.MoveTo(new Vector2(290, 90));
        Host.Step();
        Assert.Empty(_clicks);
        Host.Input.Release();
        Host.Step();
        Assert.Equal(new[] { "b" }, _clicks);
    }

    [Fact]
    public void Handlers_hear_down_up_and_click_and_the_up_wherever_the_pointer_went()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var target = Box(canvas.Transform, "target", 0, 0, 200, 200);
        var recorder = target.GameObject.AddComponent<PointerRecorder>();

        Tap(10, 20);
        Host.Input.Press(new Vector2(30, 40));
        Host.Step();
        // The target ends at 100 px, so the release is outside. The pressed object still gets its
        // up, with the release position, but no click.
        Host.Input.MoveTo(new Vector2(300, 300));
        Host.Input.Release();
        Host.Step();

        Assert.Equal(new[] { "down 10,20", "up 10,20", "click 10,20", "down 30,40", "up 300,300" }, recorder.Events);
    }

    [Fact]
    public void A_child_graphic_of_a_button_clicks_the_button()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var button = ButtonAt(canvas.Transform, "play", 0, 0, 400, 200, _clicks);
        var icon = Box(button.Transform, "icon", 0, 0, 100, 100);
        // The icon hangs outside the button: it still belongs to it.
        ((RectTransform)icon.Transform).AnchoredPosition = new Vector2(350, 0);

        Tap(200, 10);
        Assert.Equal(new[] { "play" }, _clicks);
        // The hit test reports the icon itself; it is the click that passes up to the button above
        // it in the tree.
        Assert.Same(icon, EventSystem.RaycastTopmost(new Vector2(200, 10)));
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_no_click_and_still_shields_what_lies_behind()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        ButtonAt(canvas.Transform, "behind", 0, 0, 400, 400, _clicks);
        // Covers the top left quarter of "behind". A tap at (50, 50) would reach "behind" if the
        // locked button let it through.
        var locked = ButtonAt(canvas.Transform, "locked", 0, 0, 200, 200, _clicks);
        var group = UiFactory.CreateUiObject("group", canvas.Transform).GameObject.AddComponent<CanvasGroup>();
        ((RectTransform)group.Transform).StretchToParent();
        // Its own flag stays on; the group above it is what locks it. From 600 units it starts at
        // 300 px, clear of the other two.
        var grouped = ButtonAt(group.Transform, "grouped", 600, 0, 200, 200, _clicks);

        locked.Interactable = false;
        group.Interactable = false;
        Tap(50, 50);
        Tap(350, 50);
        Assert.Empty(_clicks);
        Assert.False(grouped.IsInteractable());
        var drawn = Draw();
        // The group object draws nothing, so the items are behind, locked and grouped at 0, 1 and
        // 2. Both kinds of locking show the disabled colour.
        Assert.Equal(locked.DisabledColor, drawn[1].Color);
        Assert.Equal(grouped.DisabledColor, drawn[2].Color);

        locked.Interactable = true;
        group.Interactable = true;
        Tap(50, 50);
        Tap(350, 50);
        Assert.Equal(new[] { "locked", "grouped" }, _clicks);
    }

    [Fact]
    public void Inactive_objects_disabled_graphics_and_non_blocking_groups_are_not_hit()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        ButtonAt(canvas.Transform, "behind", 0, 0, 400, 400, _clicks);
        var hidden = ButtonAt(canvas.Transform, "hidden", 0, 0, 200, 200, _clicks);
        var parentOfHidden = UiFactory.CreateUiObject("holder", canvas.Transform);
        parentOfHidden.StretchToParent();
        var nested = ButtonAt(parentOfHidden, "nested", 0, 0, 200, 200, _clicks);
        var overlay = Box(canvas.Transform, "overlay", 0, 0, 400, 400);
        var passThrough = overlay.GameObject.AddComponent<CanvasGroup>();

        // Everything above "behind" is taken out in a different way: an inactive object, an
        // inactive parent and a disabled graphic.
        hidden.GameObject.SetActive(false);
        parentOfHidden.GameObject.SetActive(false);
        overlay.Enabled = false;
        Tap(50, 50);
        Assert.Equal(new[] { "behind" }, _clicks);

        // An enabled overlay takes the press; once it stops blocking raycasts the press falls through again.
        overlay.Enabled = true;
        Tap(50, 50);
        passThrough.BlocksRaycasts = false;
        Tap(50, 50);
        // Two taps but one new click: the first stopped at the overlay, and the second passed
        // through it to "behind".
        Assert.Equal(new[] { "behind", "behind" }, _clicks);

        // With its parent active again, nested lies above "behind", and the overlay still lets the
        // press through.
        parentOfHidden.GameObject.SetActive(true);
        Tap(50, 50);
        Assert.Equal(new[] { "behind", "behind", "nested" }, _clicks);
        Assert.False(nested.IsPressed);
    }

    [Fact]
    public void Game_input_can_tell_a_press_on_the_ui_in_the_same_frame()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        Box(canvas.Transform, "panel", 0, 0, 200, 200);
        Box(canvas.Transform, "decor", 0, 400, 200, 200).RaycastTarget = false;
        var probe = new GameObject("game input").AddComponent<GameInputProbe>();

        // The first tap is on the panel; the second is on the decor, at 200 to 300 px down, which
        // is no raycast target; the third is on empty space.
        Tap(50, 50);
        Tap(50, 250);
        Tap(50, 400);

        Assert.Equal(new[] { true, false, false }, probe.PressesOverUi);
    }

    [Fact]
    public void Pressed_button_shows_the_pressed_tint_until_released()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var button = ButtonAt(canvas.Transform, "b", 0, 0, 200, 200, _clicks);
        button.TargetGraphic!.Color = new Color(1, 0.5f, 0);

        Host.Input.Press(new Vector2(10, 10));
        Host.Step();
        Assert.True(button.IsPressed);
        // The tint multiplies the graphic's own colour: 1 × 0.78 = 0.78, 0.5 × 0.78 = 0.39, and 0
        // stays 0. The release below brings the untinted colour back.
        Assert.Equal(new Color(0.78f, 0.39f, 0), Draw()[0].Color);

        Host.Input.Release();
        Host.Step();
        Assert.Equal(new Color(1, 0.5f, 0), Draw()[0].Color);
    }

    [Fact]
    public void Click_stream_fires_per_click_and_completes_when_the_button_is_destroyed()
    {
        var canvas = UiFactory.CreateCanvas("canvas");
        var button = ButtonAt(canvas.Transform, "b", 0, 0, 200, 200, _clicks);
        int clicks = 0;
        bool completed = false;
        using var subscription = button.OnClickAsObservable().Subscribe(_ => clicks++, _ => completed = true);

        Tap(10, 10);
        Tap(10, 10);
        EngineObject.Destroy(button.GameObject);
        Host.Step();
        // Falls where the button was; the count must stay at two after the stream has completed.
        Tap(10, 10);

        Assert.Equal(2, clicks);
        Assert.True(completed);
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs_and_a_failing_one_does_not_stop_the_rest()
    {
        var ev = new EngineEvent();
        var calls = new List<string>();
        // Declared before it is assigned, so that the lambda can refer to itself when it
        // unsubscribes.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            ev.RemoveListener(once!);
        };
        ev.AddListener(once);
        ev.AddListener(() => throw new InvalidOperationException("broken listener"));
        ev.AddListener(() => calls.Add("always"));

        ev.Invoke();
        ev.Invoke();

        // The first run calls once, the broken listener and always. Removing once during that run
        // must not make it skip a neighbour. The second run has just the last two, which are also
        // the two still counted.
        Assert.Equal(new[] { "once", "always", "always" }, calls);
        Assert.Equal(2, ev.ListenerCount);
        // The exception does not leave Invoke(); it ends up in the log.
        Assert.True(Host.LogLines.Contains("broken listener"));
    }
}
