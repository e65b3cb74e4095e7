/*
 * Checks how keys move, show, hide and use the UI focus. The constructor builds the same
 * five-button screen for each test case, and Keys() taps keys frame by frame and returns the
 * focused names as one string. Clicks made by key or pointer end up in _clicks through the
 * handlers that ButtonAt attaches, so a test can compare where the focus went with what was
 * pressed. Some tests put a popup, a modal panel or a dialog above the screen to see which
 * controls remain reachable.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Ui;

// The engine's static Input class, not the test folder's namespace of the same name.
using Input = Windlark.Engine.Input;

/// <summary>
/// The keyboard focus over a screen of five buttons, in reference units (half a pixel each):
/// <code>
///   a (100,100)   b (600,100)
///   c (100,400)   d (600,400)
///   wide (100,700), as wide as both columns
/// </code>
/// </summary>
public sealed class FocusNavigationTests : UiTestBase
{
    /// <summary>
    /// Names of the clicked buttons in click order, shared by all buttons made with Add().
    /// </summary>
    private readonly List<string> _clicks = new();
    private readonly Canvas _canvas;
    /// <summary>
    /// Buttons by name, for tests that change one later. Adding a name again replaces its entry.
    /// </summary>
    private readonly Dictionary<string, Button> _buttons = new();

    /// <summary>
    /// xUnit creates a new instance per test case, so buttons and clicks start fresh. The closing
    /// step runs one frame before the first key.
    /// </summary>
    public FocusNavigationTests()
    {
        _canvas = UiFactory.CreateCanvas("screen");
        Add(_canvas.Transform, "a", 100, 100, 300, 150);
        Add(_canvas.Transform, "b", 600, 100, 300, 150);
        Add(_canvas.Transform, "c", 100, 400, 300, 150);
        Add(_canvas.Transform, "d", 600, 400, 300, 150);
        Add(_canvas.Transform, "wide", 100, 700, 800, 150);
        Host.Step();
    }

    private Button Add(Transform parent, string name, float x, float y, float width, float height) =>
        _buttons[name] = ButtonAt(parent, name, x, y, width, height, _clicks);

    /// <summary>
    /// The name "none" stands for a focus that is not shown.
    /// </summary>
    private string Focused => Ui.Focused?.Name ?? "none";

    /// <summary>Taps each key of a space-separated list, one a frame (S-Tab is Shift+Tab), and says where the focus went.</summary>
    private string Keys(string keys)
    {
        var seen = new List<string>();
        foreach (var token in keys.Split(' '))
        {
            bool shift = token.StartsWith("S-", StringComparison.Ordinal);
            if (shift) Host.Input.PressKey(Key.LeftShift);
            // The token must be the exact name of a Key member; an unknown name, or the empty
            // token left by a double space, makes Enum.Parse throw.
            Host.Input.TapKey(Enum.Parse<Key>(shift ? token[2..] : token));
            Host.Step();
            if (shift)
            {
                // Shift has to stay down during the frame that handles the key. Its release then
                // gets a frame of its own, so it is up before the next token.
                Host.Input.ReleaseKey(Key.LeftShift);
                Host.Step();
            }
            seen.Add(Focused);
        }
        return string.Join(' ', seen);
    }

    [Theory]
    // The first key only shows the focus, on the first control.
    [InlineData("Tab", "a")]
    [InlineData("Down", "a")]
    [InlineData("S-Tab", "a")]
    // Tab walks the draw order and wraps round both ways.
    [InlineData("Tab Tab Tab Tab Tab Tab", "a b c d wide a")]
    [InlineData("Tab S-Tab S-Tab S-Tab", "a wide d c")]
    // The arrows go to the nearest control that way, and past the edge to the far side.
    [InlineData("Down Down Down", "a c wide")]
    [InlineData("Down Down Down Down", "a c wide a")]
    [InlineData("Down Right Down Down", "a b d wide")]
    [InlineData("Down Right Right", "a b a")]
    [InlineData("Down Left", "a b")]
    [InlineData("Down Up", "a wide")]
    [InlineData("Tab Tab Down Left Up", "a b d c a")]
    public void Tab_and_the_arrows_move_the_focus(string keys, string expected)
    {
        // For example "Down Left": Down shows the focus on a, and as nothing lies to the left of
        // a, Left wraps to the far end of the row, b. "Down Up" wraps in the same way from a to
        // wide at the bottom.
        Assert.Equal(expected, Keys(keys));
        Assert.Empty(_clicks);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_Space_clicks_the_focused_control_only_once_the_focus_is_shown(Key confirm)
    {
        // This first press neither clicks nor shows the focus. Had it shown it on a, the two Tabs
        // below would end on c and the first click would not be b.
        Keys(confirm.ToString());
        Assert.Empty(_clicks);

        // Tab shows a, Tab moves to b, confirm clicks b, Tab moves to c, and two more confirms
        // click c twice.
        Keys($"Tab Tab {confirm} Tab {confirm} {confirm}");

        Assert.Equal(new[] { "b", "c", "c" }, _clicks);
    }

    [Fact]
    public void The_key_click_reaches_every_click_handler_of_the_control_as_the_pointer_does()
    {
        var extra = _buttons["a"].GameObject.AddComponent<PointerClickTrigger>();
        int triggered = 0;
        extra.OnClick.AddListener(() => triggered++);

        Keys("Tab Enter");
        // Button a covers (50, 50) to (200, 125) px, so this tap hits it. One key click and one
        // tap must give two calls to both the button's listener and the extra trigger.
        Tap(125, 100);

        Assert.Equal(new[] { "a", "a" }, _clicks);
        Assert.Equal(2, triggered);
    }

    [Fact]
    public void Controls_that_take_no_clicks_are_passed_over()
    {
        // Three reasons to be passed over: b is not interactable itself, c is inactive, and d sits
        // in a group that is not interactable. Only a and wide remain, so the third Tab wraps to
        // a.
        _buttons["b"].Interactable = false;
        _buttons["c"].GameObject.SetActive(false);
        var lockedRect = UiFactory.CreateUiObject("locked", _canvas.Transform);
        lockedRect.StretchToParent();
        var locked = lockedRect.GameObject.AddComponent<CanvasGroup>();
        locked.Interactable = false;
        _buttons["d"].Transform.SetParent(locked.Transform, worldPositionStays: false);

        Assert.Equal("a wide a", Keys("Tab Tab Tab"));
    }

    [Fact]
    public void Only_the_top_most_canvas_with_controls_and_not_what_a_modal_panel_covers_is_reached()
    {
        var popup = UiFactory.CreateCanvas("popup", sortingOrder: 5);
        Add(popup.Transform, "ok", 100, 1000, 300, 150);
        // The popup holds a single control, so the second Tab wraps back to it and does not fall
        // through to the screen below.
        Assert.Equal("ok ok", Keys("Tab Tab"));

        // The focus was shown on ok, which is now gone. The step below must move it to "yes", the
        // first control the panel leaves reachable, without any key.
        popup.GameObject.SetActive(false);
        // The modal question dims the screen under it: only its own buttons are reachable.
        var dim = Box(_canvas.Transform, "dim", 0, 0, 1080, 1920, new Color(0, 0, 0, 0.5f));
        Add(dim.Transform, "yes", 100, 1200, 300, 150);
        Add(dim.Transform, "no", 600, 1200, 300, 150);
        Host.Step();
        Assert.Equal("yes", Focused);
        // Tab goes to no; Right finds nothing further and wraps to yes; Left wraps back to no. The
        // covered buttons are not visited.
        Assert.Equal("no yes no", Keys("Tab Right Left"));
    }

    [Fact]
    public void A_focus_that_loses_its_control_moves_to_the_one_in_its_place_or_to_the_first_of_the_next_screen()
    {
        Keys("Tab Tab Tab");
        _buttons["c"].GameObject.SetActive(false);
        Host.Step();
        // The focus stood on c, the third control. With c gone, d takes that place in the order.
        Assert.Equal("d", Focused);

        var popup = UiFactory.CreateCanvas("popup", sortingOrder: 5);
        Add(popup.Transform, "first", 100, 1000, 300, 150);
        Add(popup.Transform, "second", 600, 1000, 300, 150);
        Host.Step();
        Assert.Equal("first", Focused);
    }

    /// <summary>Shows a dialog on Enter, in Update, and gives its button the focus, as a screen's own shortcut might.</summary>
    private sealed class DialogOnEnter : Behaviour
    {
        public Canvas Dialog = null!;
        public Button Default = null!;

        protected internal override void Update()
        {
            // Once the dialog is open, Enter belongs to its focused button, so the shortcut steps
            // aside.
            if (!Input.GetKeyDown(Key.Enter) || Dialog.GameObject.ActiveSelf) return;
            // The dialog has to be shown first, so that its button is on an active canvas when it
            // is given the focus.
            Dialog.GameObject.SetActive(true);
            Assert.True(Ui.SetFocus(Default));
        }
    }

    [Fact]
    public void The_key_that_brings_a_screen_does_not_press_its_control_in_the_same_frame()
    {
        var dialog = UiFactory.CreateCanvas("dialog", sortingOrder: 5);
        var ok = Add(dialog.Transform, "ok", 100, 1000, 300, 150);
        dialog.GameObject.SetActive(false);
        var opener = new GameObject("opener").AddComponent<DialogOnEnter>();
        (opener.Dialog, opener.Default) = (dialog, ok);

        // Enter opens the dialog from Update and moves the focus from a to ok. Neither button may
        // count that same press as a click.
        Keys("Tab Enter");
        Assert.Equal("ok", Focused);
        Assert.Empty(_clicks);
        Keys("Enter");
        Assert.Equal(new[] { "ok" }, _clicks);

        // A click that opens a screen moves the focus there at once, and the same key press stops there too.
        dialog.GameObject.SetActive(false);
        ok.OnClick.AddListener(() => dialog.GameObject.SetActive(false));
        _buttons["a"].OnClick.AddListener(() => dialog.GameObject.SetActive(true));
        // From here Enter should act through the focus alone, so the shortcut is removed. The
        // dialog is hidden again, and the focus falls back to the screen's first button.
        EngineObject.Destroy(opener);
        Host.Step();
        Assert.Equal("a", Focused);
        Keys("Enter");
        Assert.Equal("ok", Focused);
        // Had the press gone on to ok, a second "ok" would follow "a" and its listener would have
        // closed the dialog again.
        Assert.Equal(new[] { "ok", "a" }, _clicks);
    }

    [Fact]
    public void A_pointer_press_hides_the_focus_and_the_next_key_shows_it_again_where_it_was()
    {
        Keys("Tab Tab");
        // The point lies outside the 540 × 960 window and so hits no control; the press alone
        // hides the focus.
        Tap(1000, 1800);
        Assert.Equal("none", Focused);
        Keys("Enter");
        Assert.Empty(_clicks);

        // The first Tab brings the focus back on b, where it was hidden, and does not move it; the
        // second moves on to c.
        Assert.Equal("b c", Keys("Tab Tab"));
    }

    [Fact]
    public void The_focus_is_drawn_as_a_band_behind_its_control_and_only_while_shown()
    {
        Ui.FocusHighlight = new FocusHighlight(Color.Red, 10);
        Assert.DoesNotContain(Draw(), i => i.Color == Color.Red);

        Keys("Tab Tab");
        var items = Draw();
        int band = Array.FindIndex(items, i => i.Color == Color.Red);

        // This also guards the index: without a red item, band would be -1 and the lookups below
        // would throw.
        Assert.Single(items, i => i.Color == Color.Red);
        // b is at (300, 50) px, 150 × 75 px; the band reaches 10 units (5 px) beyond it and is drawn just before it.
        Assert.Equal(new Vector2(295, 45), items[band].Position);
        Assert.Equal(new Vector2(160, 85), items[band].Size);
        Assert.Equal(new Vector2(300, 50), items[band + 1].Position);

        Tap(1000, 1800);
        Assert.DoesNotContain(Draw(), i => i.Color == Color.Red);
    }

    [Fact]
    public void A_control_that_is_not_a_button_takes_the_focus_around_its_frame()
    {
        var background = Box(_canvas.Transform, "background", 0, 1000, 1080, 900, new Color(0, 0, 0, 0.1f));
        var caption = UiFactory.CreateText(background.Transform, "caption", "TAP", 40);
        Place(caption, 100, 100, 400, 100);
        caption.RaycastTarget = false;
        int taps = 0;
        background.GameObject.AddComponent<PointerClickTrigger>().OnClick.AddListener(() => taps++);
        // The Selectable makes the image focusable and the trigger gives it something to click,
        // with no Button involved. The caption only lends its frame.
        background.GameObject.AddComponent<Selectable>().FocusFrame = caption;

        Assert.Equal("a b c d wide background", Keys("Tab Tab Tab Tab Tab Tab"));
        Keys("Space");
        Assert.Equal(1, taps);
        Assert.Equal("wide", Keys("Up"));
    }

    [Fact]
    public void Navigating_and_pressing_by_key_allocates_nothing_once_warm()
    {
        var keys = new[] { Key.Tab, Key.Down, Key.Right, Key.Enter, Key.Up, Key.Left };
        // Room for all clicks in advance, so that growing the list does not count as an allocation
        // of the UI.
        _clicks.Capacity = 100;
        void Frames()
        {
            foreach (var key in keys)
            {
                Host.Input.TapKey(key);
                Host.Step();
                _ = Ui.BuildDrawList(540, 960);
            }
        }
        // Warm-up rounds, so that first-time costs such as compiled methods and growing buffers
        // fall before the measurement.
        for (int i = 0; i < 5; i++) Frames();
        // The counter covers this thread alone, so tests running on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frames();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Each round presses Enter once, and 5 + 20 rounds give 25 clicks. This shows the keys
        // really did something while nothing was allocated.
        Assert.Equal(25, _clicks.Count);
    }
}
