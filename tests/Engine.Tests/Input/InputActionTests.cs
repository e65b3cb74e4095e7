/*
 * Tests the input action system by loading small JSON assets, feeding simulated keyboard, mouse
 * and touch input to the host, and checking the notifications that result. Asset, Action and
 * Binding assemble the JSON; Single wraps them for a test with one action and one binding, and
 * Record logs notifications with their frame numbers. Simulated input is queued and takes effect
 * in the next step, and a step lasts 0.02 s, which is how hold durations turn into the frame
 * numbers expected here. Further tests cover enabling, filtering, lookup and the messages for
 * malformed assets.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests;

public sealed class InputActionTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The two dollar signs make single braces literal JSON and double braces placeholders. Several
    /// actions or bindings are passed as one string joined with commas, and an empty string gives
    /// an empty array.
    /// </summary>
    private static string Asset(string actions, string bindings, string mapName = "Map") => $$"""
        {
          "name": "Test",
          "maps": [
            { "name": "{{mapName}}", "id": "11111111-1111-1111-1111-111111111111", "actions": [ {{actions}} ], "bindings": [ {{bindings}} ] }
          ],
          "controlSchemes": []
        }
        """;

    /// <summary>
    /// The default id lacks its last digit, which is filled from the length of the name: "Act" ends
    /// in 3. Names of equal length therefore share an id, so actions in one asset should differ in
    /// length, as "A" and "Bb" do.
    /// </summary>
    private static string Action(string name, string type = "Button", bool initialStateCheck = false, string id = "22222222-2222-2222-2222-22222222222") =>
        $$"""{ "name": "{{name}}", "type": "{{type}}", "id": "{{id}}{{name.Length % 10}}", "expectedControlType": "", "processors": "", "interactions": "", "initialStateCheck": {{(initialStateCheck ? "true" : "false")}} }""";

    /// <summary>
    /// Each binding gets a new id, so several can stand in one asset without clashing.
    /// </summary>
    private static string Binding(string action, string path, string interactions = "", string groups = "") =>
        $$"""{ "name": "", "id": "{{Guid.NewGuid()}}", "path": "{{path}}", "interactions": "{{interactions}}", "processors": "", "groups": "{{groups}}", "action": "{{action}}", "isComposite": false, "isPartOfComposite": false }""";

    /// <summary>Every notification of <paramref name="action"/> as "Phase@frame" (frames counted from the first step).</summary>
    private List<string> Record(InputAction action)
    {
        var log = new List<string>();
        // Frames count from this call, not from the start of the host, so steps run before Record
        // do not shift the expected numbers.
        int first = Time.FrameCount;
        void Add(InputAction.CallbackContext c) => log.Add($"{c.Phase}@{Time.FrameCount - first}");
        action.Started += Add;
        action.Performed += Add;
        action.Canceled += Add;
        return log;
    }

    /// <summary>
    /// The action is already enabled when it is returned, so a Record attached afterwards does not
    /// see anything raised by enabling.
    /// </summary>
    private InputAction Single(string type, string path, string interactions)
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Act", type), Binding("Act", path, interactions)));
        var action = asset.FindAction("Act", throwIfNotFound: true)!;
        action.Enable();
        return action;
    }

    /// <summary>
    /// Each row holds the action type, the interactions, the expected log and the phase at the end.
    /// A hold of 0.05 s performs in frame 3, the first at which the elapsed time, 3 * 0.02 = 0.06
    /// s, reaches it, while 0.5 s would take 25 frames and is cancelled by the release. A
    /// pass-through action without interactions performs on every change and never returns to
    /// waiting.
    /// </summary>
    public static TheoryData<string, string, string, InputActionPhase> KeyPresses => new()
    {
        // Space goes down in frame 0 and up in frame 5.
        { "Button", "", "Started@0 Performed@0 Canceled@5", InputActionPhase.Waiting },
        { "Button", "Press", "Started@0 Performed@0 Canceled@5", InputActionPhase.Waiting },
        { "Button", "Press(behavior=0)", "Started@0 Performed@0 Canceled@5", InputActionPhase.Waiting },
        { "Button", "Press(behavior=1)", "Started@0 Performed@5", InputActionPhase.Waiting },
        { "Button", "Press(behavior=2)", "Started@0 Performed@0 Performed@5", InputActionPhase.Waiting },
        { "PassThrough", "Press(behavior=2)", "Started@0 Performed@0 Performed@5", InputActionPhase.Waiting },
        { "PassThrough", "", "Performed@0 Performed@5", InputActionPhase.Performed },
        { "Button", "Hold(duration=0.05)", "Started@0 Performed@3 Canceled@5", InputActionPhase.Waiting },
        { "Button", "Hold(duration=0.5)", "Started@0 Canceled@5", InputActionPhase.Waiting },
        { "Button", "Hold(duration=0)", "Started@0 Performed@0 Canceled@5", InputActionPhase.Waiting },
    };

    [Theory]
    [MemberData(nameof(KeyPresses))]
    public void Interactions_turn_a_press_and_release_into_notifications(string type, string interactions, string expected, InputActionPhase after)
    {
        var action = Single(type, "<Keyboard>/space", interactions);
        var log = Record(action);

        _host.Input.PressKey(Key.Space);
        // These five frames are 0 to 4, so the release queued next is seen in frame 5.
        _host.RunFrames(5);
        _host.Input.ReleaseKey(Key.Space);
        _host.RunFrames(3);

        Assert.Equal(expected, string.Join(" ", log));
        Assert.Equal(after, action.Phase);
    }

    [Theory]
    [InlineData("Press(behavior=1)", "Started@0 Performed@0")]
    [InlineData("Press(behavior=2)", "Started@0 Performed@0 Performed@0")]
    [InlineData("Hold", "Started@0 Canceled@0")]
    public void A_tap_within_one_frame_is_a_press_and_a_release(string interactions, string expected)
    {
        // Press and release arrive in the same frame, yet neither is lost: each interaction
        // reports both, and a hold starts and is cancelled at once.
        var log = Record(Single("Button", "<Keyboard>/space", interactions));

        _host.Input.TapKey(Key.Space);
        _host.RunFrames(2);

        Assert.Equal(expected, string.Join(" ", log));
    }

    /// <summary>
    /// The two times bracket the default hold time closely: 0.38 s is 19 frames and 0.42 s is 21.
    /// </summary>
    [Theory]
    [InlineData(0.38f, false)]
    [InlineData(0.42f, true)]
    public void A_hold_performs_after_the_default_hold_time(float heldSeconds, bool performed)
    {
        var action = Single("Button", "<Mouse>/leftButton", "Hold");
        int performs = 0;
        action.Performed += _ => performs++;

        _host.Input.Press();
        _host.RunSeconds(heldSeconds);

        Assert.Equal(performed ? 1 : 0, performs);
        Assert.Equal(performed ? InputActionPhase.Performed : InputActionPhase.Started, action.Phase);
    }

    [Fact]
    public void A_hold_counts_real_time_while_the_game_clock_stands()
    {
        var action = Single("Button", "<Mouse>/leftButton", "Hold(duration=0.1)");
        // With the scale at zero, game time stands still, so a hold measured by it would never
        // reach 0.1 s.
        Time.TimeScale = 0;
        _host.Input.Press();
        _host.RunSeconds(0.2f);
        Assert.Equal(InputActionPhase.Performed, action.Phase);
    }

    [Fact]
    public void Two_bindings_to_the_same_button_notify_once()
    {
        // "leftButton" and "press" are two names for the same mouse button, so both bindings see
        // the same press and both holds complete together. The action must still report a single
        // sequence.
        var asset = InputActionAsset.FromJson(Asset(Action("Hold"),
            Binding("Hold", "<Mouse>/leftButton", "Hold(duration=0.1)") + "," + Binding("Hold", "<Mouse>/press", "Hold(duration=0.1)")));
        asset.Enable();
        var log = Record(asset.FindAction("Hold")!);

        _host.Input.Press();
        _host.RunSeconds(0.2f);
        _host.Input.Release();
        _host.RunFrames(2);

        // The hold of 0.1 s takes 5 frames, and the 0.2 s run covers frames 0 to 9, which puts the
        // release in frame 10.
        Assert.Equal("Started@0 Performed@5 Canceled@10", string.Join(" ", log));
    }

    [Theory]
    [InlineData(false, "<Mouse>/leftButton")]
    [InlineData(true, "<Touchscreen>/press")]
    public void The_pointer_is_the_mouse_or_the_touch_screen(bool touch, string control)
    {
        // The asset spells "Press" with a capital while the expected control path has "press":
        // paths match without regard to case, and the control reports its own spelling.
        var asset = InputActionAsset.FromJson(Asset(Action("Touch", "PassThrough"),
            Binding("Touch", "<Mouse>/leftButton", "Press(behavior=2)") + "," + Binding("Touch", "<Touchscreen>/Press", "Press(behavior=2)")));
        asset.Enable();
        var controls = new List<string>();
        asset.FindAction("Touch")!.Performed += c => controls.Add(c.Control!.Path);

        _host.Input.PointerIsTouch = touch;
        _host.Input.Tap(new Vector2(10, 20));
        _host.RunFrames(2);

        // Behavior 2 performs on press and on release, so one tap names the control twice.
        Assert.Equal(new[] { control, control }, controls);
    }

    [Fact]
    public void A_position_value_is_reported_at_once_with_the_initial_check_and_on_every_move()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Move", "Value", initialStateCheck: true),
            Binding("Move", "<Touchscreen>/position") + "," + Binding("Move", "<Mouse>/position")));
        var move = asset.FindAction("Move")!;
        var values = new List<string>();
        move.Started += c => values.Add("Started " + c.ReadValue<Vector2>());
        move.Performed += c => values.Add(c.Control!.Device.Name + " " + c.ReadValue<Vector2>());
        // The mouse is moved and the step taken while the action is disabled, so (5, 6) can be
        // reported later only through the initial check and not as a movement.
        _host.Input.MoveTo(new Vector2(5, 6));
        _host.Step();

        asset.Enable();
        _host.Step();
        // Nothing changes in this second step, so it must add nothing to the list.
        _host.Step();
        _host.Input.MoveTo(new Vector2(7, 8));
        _host.Step();
        _host.Input.PointerIsTouch = true;
        _host.Input.Press(new Vector2(1, 2));
        _host.Step();

        // The touch screen starts at (0, 0) and the initial check reports it too.
        Assert.Equal(new[]
        {
            "Started <0, 0>", "Touchscreen <0, 0>", "Mouse <5, 6>", "Mouse <7, 8>", "Touchscreen <1, 2>",
        }, values);
        Assert.Equal(new Vector2(1, 2), move.ReadValue<Vector2>());
        // The type asked for must match the control's value; a Vector2 is not converted to a
        // float.
        Assert.Throws<InvalidOperationException>(() => move.ReadValue<float>());
    }

    [Fact]
    public void Without_the_initial_check_a_key_held_at_enable_waits_for_a_new_press()
    {
        _host.Input.PressKey(Key.W);
        _host.Step();
        // The key is already down when the action is enabled here, and without the initial check
        // that does not count as a press.
        var action = Single("Button", "<Keyboard>/w", "");
        var log = Record(action);
        _host.RunFrames(2);
        Assert.Empty(log);

        _host.Input.ReleaseKey(Key.W);
        _host.Step();
        _host.Input.PressKey(Key.W);
        _host.Step();
        // Recording starts after the first step: frames 0 and 1 are the idle ones, 2 sees the
        // release and 3 the new press.
        Assert.Equal("Started@3 Performed@3", string.Join(" ", log));
    }

    [Fact]
    public void Disabling_an_action_under_way_cancels_it_and_a_disabled_action_hears_nothing()
    {
        var action = Single("Button", "<Mouse>/leftButton", "Hold(duration=0.1)");
        var log = Record(action);
        _host.Input.Press();
        _host.Step();

        // The cancellation is raised by Disable itself, without a step; one step has run by then,
        // hence Canceled@1.
        action.Disable();
        Assert.False(action.Enabled);
        Assert.Equal(InputActionPhase.Disabled, action.Phase);
        _host.RunSeconds(0.2f);
        _host.Input.Release();
        _host.Step();
        _host.Input.Press();
        _host.Step();
        Assert.Equal("Started@0 Canceled@1", string.Join(" ", log));

        // The button is still held from the press made while the action was disabled, so it has to
        // be released before a new press can start anything.
        action.Enable();
        _host.Input.Release();
        _host.Step();
        _host.Input.Press();
        _host.Step();
        // The disabled stretch covers frames 1 to 12: ten for 0.2 s, one for the release and one
        // for the press. After enabling, the release is frame 13 and the press frame 14.
        Assert.Equal("Started@0 Canceled@1 Started@14", string.Join(" ", log));
    }

    [Fact]
    public void Maps_and_assets_enable_and_disable_their_actions()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("A") + "," + Action("Bb"), Binding("A", "<Keyboard>/a") + "," + Binding("Bb", "<Keyboard>/b")));
        var map = asset.FindActionMap("Map", throwIfNotFound: true)!;
        Assert.False(asset.Enabled);
        map.Enable();
        Assert.True(map.Enabled && asset.Enabled && asset.All(a => a.Enabled));
        // One disabled action does not disable its map: "Bb" is still enabled, and that is enough
        // for the map to count as enabled.
        asset.FindAction("A")!.Disable();
        Assert.True(map.Enabled);
        asset.Disable();
        Assert.False(map.Enabled);
        Assert.All(asset, a => Assert.Equal(InputActionPhase.Disabled, a.Phase));

        asset.Dispose();
        Assert.Throws<ObjectDisposedException>(() => asset.Enable());
    }

    [Fact]
    public void The_device_list_and_the_binding_mask_narrow_the_bindings_that_act()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Go"),
            Binding("Go", "<Keyboard>/g", groups: "Keys") + "," + Binding("Go", "<Mouse>/leftButton", groups: "Pointer")));
        asset.Enable();
        int performs = 0;
        asset.FindAction("Go")!.Performed += _ => performs++;

        // Restricts the asset to the keyboard, so the tap on the mouse is ignored although its
        // binding exists.
        asset.Devices = [InputDevice.Keyboard];
        _host.Input.Tap();
        _host.Step();
        Assert.Equal(0, performs);
        _host.Input.TapKey(Key.G);
        _host.Step();
        Assert.Equal(1, performs);

        // Lifting the device list first leaves the group mask as the sole filter, so the key is
        // now ignored and the tap performs.
        asset.Devices = null;
        asset.BindingMask = InputBinding.MaskByGroup("Pointer");
        _host.Input.TapKey(Key.G);
        _host.Step();
        _host.Input.Tap();
        _host.Step();
        Assert.Equal(2, performs);
        // Filtering narrows which bindings act but does not disable the action.
        Assert.True(asset.FindAction("Go")!.Enabled);
    }

    [Fact]
    public void Actions_and_bindings_are_found_by_name_path_and_id()
    {
        var asset = InputActionAsset.FromJson(Asset(Action("Jump"), Binding("Jump", "<Keyboard>/space") + "," + Binding("Jump", "<Keyboard>/j")), "Test");
        var jump = asset.FindAction("Map/Jump")!;
        // A bare name finds the action without regard to case; an id works with or without braces.
        Assert.Same(jump, asset.FindAction("jump"));
        Assert.Same(jump, asset.FindAction(jump.Id.ToString()));
        Assert.Same(jump, asset.FindAction("{" + jump.Id + "}"));
        Assert.Null(asset.FindAction("Map/Fly"));
        Assert.Throws<ArgumentException>(() => asset.FindAction("Fly", throwIfNotFound: true));

        // The result is the zero-based index among the action's bindings: space is 0 and j is 1.
        // The path matches despite its different case. Without a match the index is -1 and the out
        // value is null.
        Assert.Equal(1, asset.FindBinding(new InputBinding { Path = "<keyboard>/J" }, out var found));
        Assert.Same(jump, found);
        Assert.Equal(-1, asset.FindBinding(new InputBinding { Path = "<Mouse>/position" }, out found));
        Assert.Null(found);
        Assert.Equal(2, jump.Bindings.Count);
        Assert.True(asset.Contains(jump));
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_input_goes_on()
    {
        var action = Single("Button", "<Keyboard>/space", "");
        // Subscribed before the counting handler, so on the second tap it throws first and the
        // counter must still be reached.
        action.Performed += _ => throw new InvalidOperationException("boom");
        int performs = 0;
        _host.Input.TapKey(Key.Space);
        _host.Step();
        action.Performed += _ => performs++;
        _host.Input.TapKey(Key.Space);
        _host.Step();

        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        // The counter was added after the first tap, so it sees just the second.
        Assert.Equal(1, performs);
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
    }

    /// <summary>
    /// Each row pairs a malformed asset with a fragment its error message must contain. Many rows
    /// spoil one detail of a valid asset by replacing exact text, so changing the spacing or
    /// defaults in Asset, Action or Binding can leave Replace with nothing to match and the asset
    /// intact. Messages count maps and bindings from 1, so "binding 2" is the second one listed.
    /// </summary>
    public static TheoryData<string, string> BrokenAssets => new()
    {
        { "not json", "not JSON" },
        { "[]", "not a JSON object" },
        { "{}", "'maps' is missing" },
        { Asset(Action("Go"), "").Replace("\"name\": \"Map\"", "\"name\": \"\""), "map 1: 'name' is missing" },
        { Asset(Action("Go"), "").Replace("11111111-1111-1111-1111-111111111111", "nope"), "map 'Map': id 'nope' is not a GUID" },
        { Asset(Action("Go", "Trigger"), ""), "map 'Map', action 'Go': type 'Trigger' is not Value, Button or PassThrough" },
        { Asset(Action("Go") + "," + Action("Go"), ""), "action 'Go': another action" },
        { Asset(Action("Go"), Binding("Og", "<Keyboard>/g")), "binding 1 ('<Keyboard>/g' of 'Og'): the map has no action 'Og'" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g") + "," + Binding("Go", "<Keyboard>/ctrl")), "binding 2 ('<Keyboard>/ctrl' of 'Go'): path '<Keyboard>/ctrl': the keyboard has no control 'ctrl'" },
        { Asset(Action("Go"), Binding("Go", "<Gamepad>/buttonSouth")), "names the device 'Gamepad'" },
        { Asset(Action("Go"), Binding("Go", "Keyboard/g")), "is not of the form <Device>/control" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g", "Tap")), "interaction 'Tap' is not one of Press, Hold" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g", "Press(behavior=3)")), "behavior '3' is not 0, 1 or 2" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g", "Hold(duration=soon)")), "duration 'soon' is not a number" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g", "Press(pressPoint=0.5)")), "no parameter 'pressPoint'" },
        { Asset(Action("Go", "Value"), Binding("Go", "<Mouse>/position", "Hold")), "interaction 'Hold' needs a button" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g").Replace("\"isComposite\": false", "\"isComposite\": true")), "composite bindings are not supported" },
        { Asset(Action("Go"), Binding("Go", "<Keyboard>/g").Replace("\"processors\": \"\"", "\"processors\": \"invert\"")), "processors ('invert') are not supported" },
        { Asset(Action("Go", initialStateCheck: true).Replace("true", "\"yes\""), ""), "'initialStateCheck' is not true or false" },
    };

    [Theory]
    [MemberData(nameof(BrokenAssets))]
    public void A_broken_asset_is_refused_with_the_place_named(string json, string fragment)
    {
        // Assert.Throws accepts this exact type only, so even text that is not JSON must be
        // reported as an InputActionAssetException and not as the parser's own exception.
        var e = Assert.Throws<InputActionAssetException>(() => InputActionAsset.FromJson(json, "Broken"));
        Assert.Contains(fragment, e.Message);
    }
}
