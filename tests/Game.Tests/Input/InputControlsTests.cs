/*
 * Checks InputControls by feeding simulated keys and pointer events to a headless engine host and
 * reading back which action phases come out. A test registers a receiver or subscription, enables
 * the map it needs, sends input, advances the host by a step or a run of frames, and then compares
 * what was heard. Receiver writes notifications down as text, so order and repeats show as well as
 * presence. The closing tests build the controls from altered asset text, which must be refused,
 * and use them after disposal.
 */
using System.Numerics;
using R3;
using TessaCommon.InputSystem;
using Windlark.Engine;
using Windlark.Game;
using Xunit;

namespace Windlark.Game.Tests.Input;

public sealed class InputControlsTests : IDisposable
{
    /// <summary>
    /// Frames last 0.02 s, so three frames are 0.06 s and half a second is about 25 frames. Field
    /// initialisers run in textual order, so the host exists before the controls are built.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly InputControls _controls = new();

    public void Dispose()
    {
        // Reverse order of creation, so the controls go while the host still exists. After the
        // disposal test this is a second Dispose on the same controls, so it has to be repeatable.
        _controls.Dispose();
        _host.Dispose();
    }

    /// <summary>Writes down every notification the receiver gets as "Action:Phase".</summary>
    private sealed class Receiver : InputControls.IPlayerActions, InputControls.IEditorActions
    {
        /// <summary>
        /// In order of arrival; the tests compare the whole list, so an extra or misplaced entry
        /// fails them.
        /// </summary>
        public List<string> Heard { get; } = new();

        /// <summary>
        /// The text comes from the action in the context, not from the method that was called:
        /// pressing R gives "Right:Started".
        /// </summary>
        private void Add(InputAction.CallbackContext c) => Heard.Add($"{c.Action.Name}:{c.Phase}");

        public void OnMove(InputAction.CallbackContext context) => Add(context);

        public void OnTouch(InputAction.CallbackContext context) => Add(context);

        public void OnHold(InputAction.CallbackContext context) => Add(context);

        public void OnUp(InputAction.CallbackContext context) => Add(context);

        public void OnLeft(InputAction.CallbackContext context) => Add(context);

        public void OnRight(InputAction.CallbackContext context) => Add(context);

        public void OnDown(InputAction.CallbackContext context) => Add(context);
    }

    [Fact]
    public void The_shipped_asset_holds_both_maps_with_their_ids()
    {
        Assert.Equal(Guid.Parse("51bddac8-a063-42a9-9a0b-1926415276eb"), _controls.Player.Get().Id);
        // The cast goes through the conversion from the actions wrapper to its map, the second way
        // to reach what Get() returns for Player.
        Assert.Equal(Guid.Parse("4966fdf8-5012-4822-baea-6b8e3be39709"), ((InputActionMap)_controls.Editor).Id);
        Assert.Equal(Guid.Parse("6f9f6386-8653-42ba-a7d7-bcd981ffe9a1"), _controls.Editor.Right.Id);
        Assert.Equal(InputActionType.Value, _controls.Player.Move.Type);
        Assert.True(_controls.Player.Move.InitialStateCheck);
        Assert.Equal(InputActionType.PassThrough, _controls.Player.Touch.Type);
        Assert.Equal(new[] { "<Mouse>/leftButton", "<Mouse>/press" }, _controls.Player.Hold.Bindings.Select(b => b.Path));
        // Enumerating the controls yields actions across both maps: Move, Touch and Hold, then Up,
        // Left, Right and Down.
        Assert.Equal(7, _controls.Count());
        Assert.Empty(_controls.ControlSchemes);
        // Counting distinct ids means a binding that shared its id with another would add nothing
        // to the 14.
        Assert.Equal(14, _controls.Bindings.Select(b => b.Id).Distinct().Count());
        Assert.Same(_controls.Editor.Down, _controls.FindAction("Editor/Down"));
    }

    /// <summary>
    /// Each action is reached by a letter and an arrow key. D is listed with null because it must
    /// stay silent: both expected lists are then empty.
    /// </summary>
    [Theory]
    [InlineData(Key.R, "Right")]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.D, null)]
    [InlineData(Key.W, "Up")]
    [InlineData(Key.Up, "Up")]
    [InlineData(Key.A, "Left")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.S, "Down")]
    [InlineData(Key.Down, "Down")]
    public void A_direction_key_performs_its_action_on_release(Key key, string? action)
    {
        var receiver = new Receiver();
        _controls.Editor.AddCallbacks(receiver);
        _controls.Editor.Enable();

        _host.Input.PressKey(key);
        // Holding the key for several frames shows that Started comes once per press and not once
        // per frame.
        _host.RunFrames(3);
        // A copy is needed because Heard keeps growing; without it the list would also contain
        // what the release adds.
        var onPress = receiver.Heard.ToList();
        _host.Input.ReleaseKey(key);
        _host.Step();

        Assert.Equal(action is null ? Array.Empty<string>() : [$"{action}:Started"], onPress);
        Assert.Equal(action is null ? Array.Empty<string>() : [$"{action}:Started", $"{action}:Performed"], receiver.Heard);
    }

    [Fact]
    public void Touch_performs_on_press_and_again_on_release_and_hold_after_the_hold_time()
    {
        var receiver = new Receiver();
        _controls.Player.SetCallbacks(receiver);
        _controls.Player.Enable();
        // This step lets Move report the pointer's present state, which its initial state check
        // does on enabling, so those entries can be dropped before the press.
        _host.Step();
        receiver.Heard.RemoveAll(h => h.StartsWith("Move"));

        _host.Input.Press(new Vector2(0, 0));
        _host.RunSeconds(0.5f);
        _host.Input.Release();
        _host.Step();

        // Touch is pass-through and performs at both edges of the press. Hold starts with the
        // press, performs while the 0.5 s run, and is canceled by the release, where Touch is
        // heard first.
        Assert.Equal(new[]
        {
            "Touch:Started", "Touch:Performed", "Hold:Started", "Hold:Performed", "Touch:Performed", "Hold:Canceled",
        }, receiver.Heard.Where(h => !h.StartsWith("Move")));
    }

    [Fact]
    public void Move_reports_the_pointer_at_once_and_on_every_move()
    {
        var positions = new List<Vector2>();
        _controls.Player.Move.Performed += c => positions.Add(c.ReadValue<Vector2>());
        // The pointer moves before the map is enabled, so the report of (30, 40) cannot come from
        // a movement seen by an enabled action.
        _host.Input.MoveTo(new Vector2(30, 40));
        _host.Step();
        _controls.Player.Enable();
        _host.Step();
        _host.Input.MoveTo(new Vector2(31, 40));
        _host.Step();

        Assert.Contains(new Vector2(30, 40), positions);
        Assert.Equal(new Vector2(31, 40), positions[^1]);
    }

    [Fact]
    public void A_receiver_added_twice_hears_each_notification_once_and_removing_a_stranger_changes_nothing()
    {
        var receiver = new Receiver();
        var stranger = new Receiver();
        var editor = _controls.Editor;
        editor.AddCallbacks(receiver);
        // If the second add subscribed again, one tap would leave four entries instead of two.
        editor.AddCallbacks(receiver);
        // Null must be accepted and add nothing.
        editor.AddCallbacks(null);
        editor.RemoveCallbacks(stranger);
        editor.Enable();

        _host.Input.TapKey(Key.R);
        _host.Step();
        Assert.Equal(new[] { "Right:Started", "Right:Performed" }, receiver.Heard);

        editor.RemoveCallbacks(receiver);
        _host.Input.TapKey(Key.R);
        _host.Step();
        // Still the two entries of the first tap, so the second one reached nobody.
        Assert.Equal(2, receiver.Heard.Count);
        Assert.Empty(stranger.Heard);
    }

    [Fact]
    public void Setting_callbacks_replaces_every_receiver_and_none_leaves_none()
    {
        var first = new Receiver();
        var second = new Receiver();
        var third = new Receiver();
        var editor = _controls.Editor;
        editor.AddCallbacks(first);
        editor.AddCallbacks(second);
        editor.Enable();

        // Replaces both earlier receivers while the map is already enabled; no new Enable is
        // needed.
        editor.SetCallbacks(third);
        _host.Input.TapKey(Key.W);
        _host.Step();
        Assert.Empty(first.Heard);
        Assert.Empty(second.Heard);
        Assert.Equal(2, third.Heard.Count);

        // Null clears the receivers without adding one, so the next tap leaves the third
        // receiver's count at 2.
        editor.SetCallbacks(null);
        _host.Input.TapKey(Key.W);
        _host.Step();
        Assert.Equal(2, third.Heard.Count);
        // Removed receivers can be added again.
        editor.AddCallbacks(first);
        _host.Input.TapKey(Key.W);
        _host.Step();
        Assert.Equal(2, first.Heard.Count);
    }

    [Fact]
    public void The_observables_deliver_each_notification_once_to_each_subscriber_until_it_ends()
    {
        var hold = _controls.Player.Hold;
        _controls.Player.Enable();
        int performedA = 0, performedB = 0, canceled = 0;
        // Kept without using, because this subscription ends halfway through the test while the
        // other two last to its end.
        var a = hold.OnPerformedAsObservable().Subscribe(_ => performedA++);
        using var b = hold.OnPerformedAsObservable().Subscribe(_ => performedB++);
        using var c = hold.OnCanceledAsObservable().Subscribe(ctx =>
        {
            Assert.True(ctx.Canceled);
            canceled++;
        });

        Hold(0.5f);
        Assert.Equal((1, 1, 1), (performedA, performedB, canceled));

        a.Dispose();
        Hold(0.5f);
        // Only the live subscriber counts the second hold: A stays at 1 and B goes to 2.
        Assert.Equal((1, 2, 2), (performedA, performedB, canceled));

        Hold(0.1f); // released before the hold time: canceled, not performed
        // A cancel follows a completed hold as well as a short one, hence three cancels for two
        // performed holds.
        Assert.Equal((1, 2, 3), (performedA, performedB, canceled));
    }

    /// <summary>
    /// One full press and release; the final step delivers the cancel before the caller compares
    /// its counters.
    /// </summary>
    private void Hold(float seconds)
    {
        _host.Input.Press();
        _host.RunSeconds(seconds);
        _host.Input.Release();
        _host.Step();
    }

    [Fact]
    public void An_asset_without_one_of_the_actions_is_refused_by_name()
    {
        // The action and the bindings that refer to it are renamed together, so the asset stays
        // consistent and only the lookup of Hold can fail.
        var json = File.ReadAllText(Resources.PathOf(InputControls.AssetName)).Replace("\"name\": \"Hold\"", "\"name\": \"Press\"")
            .Replace("\"action\": \"Hold\"", "\"action\": \"Press\"");

        var e = Assert.Throws<GameAssetException>(() => new InputControls(json));

        Assert.Contains("Hold", e.Message);
        Assert.Equal(InputControls.AssetName, e.AssetName);
    }

    [Fact]
    public void A_broken_binding_in_the_asset_is_refused_with_the_binding_named()
    {
        // The closing quote in the search text limits the change to the path ending in r; longer
        // key paths that begin with r stay intact.
        var json = File.ReadAllText(Resources.PathOf(InputControls.AssetName)).Replace("<Keyboard>/r\"", "<Keyboard>/arr\"");

        var e = Assert.Throws<GameAssetException>(() => new InputControls(json));

        Assert.Contains("map 'Editor', binding 5 ('<Keyboard>/arr' of 'Right')", e.Message);
        Assert.StartsWith("map 'Editor'", e.Field);
    }

    [Fact]
    public void Disposing_disables_every_action_for_good()
    {
        _controls.Enable();
        Assert.True(_controls.Player.Enabled && _controls.Editor.Enabled);
        _controls.Dispose();
        // The controls can still be enumerated after disposal; only enabling them again throws.
        Assert.All(_controls, a => Assert.False(a.Enabled));
        Assert.Throws<ObjectDisposedException>(() => _controls.Enable());
    }
}
