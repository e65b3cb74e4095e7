/*
 * Drives a headless engine frame by frame and checks what the static Input class reports for
 * button 0, keys and scripted pointer events. A test queues input on _host.Input, steps the host
 * so that a frame takes the input in, then reads Input directly or the lists a ButtonWatcher
 * filled during the frame. Input must be queued before the step that should see it, and a frame's
 * answers stay readable after that step until the next one. xUnit builds a new instance of the
 * class for each test case, so each case has its own host, disposed at its end.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Input;

// The engine's static Input class, not the test folder's namespace of the same name.
using Input = Windlark.Engine.Input;

public sealed class InputTests : IDisposable
{
    /// <summary>
    /// Frames last 0.02 s unless Step is given another length, which holds one physics step per
    /// frame; a test passes 0.06 or 0.01 to get several steps or none.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>What button 0 looked like in each physics step and each Update, per frame.</summary>
    private sealed class ButtonWatcher : Behaviour
    {
        /// <summary>
        /// Filled once per physics step, so a frame may add several entries or no entry at all,
        /// while InUpdates gains one per frame.
        /// </summary>
        public readonly List<(int Frame, bool Down, bool Held)> InSteps = new();
        public readonly List<(int Frame, bool Down, bool Up, bool Held)> InUpdates = new();

        protected internal override void FixedUpdate() =>
            InSteps.Add((Time.FrameCount, Input.GetMouseButtonDown(0), Input.GetMouseButton(0)));

        protected internal override void Update() =>
            InUpdates.Add((Time.FrameCount, Input.GetMouseButtonDown(0), Input.GetMouseButtonUp(0), Input.GetMouseButton(0)));
    }

    /// <summary>
    /// Spends frame 0 on the new behaviour and clears what it recorded, so index 0 of InUpdates is
    /// the first frame after this call, and that frame has number 1.
    /// </summary>
    private ButtonWatcher Watch()
    {
        var w = new GameObject("watcher").AddComponent<ButtonWatcher>();
        _host.Step();
        w.InSteps.Clear();
        w.InUpdates.Clear();
        return w;
    }

    [Fact]
    public void Pressed_this_frame_is_true_in_every_physics_step_of_that_frame_and_false_in_the_next_frame()
    {
        var w = Watch();
        _host.Input.Press();
        _host.Step(0.06f);
        // The frame count moves on at the end of a step, so the frame just run is one less than
        // the count read now.
        int pressFrame = Time.FrameCount - 1;
        _host.Step(0.06f);

        // Two frames of 0.06 s hold 0.12 / 0.02 = 6 physics steps. The count also keeps the two
        // filtered checks below from passing on empty lists.
        Assert.Equal(6, w.InSteps.Count);
        Assert.All(w.InSteps.Where(s => s.Frame == pressFrame), s => Assert.True(s.Down && s.Held));
        Assert.All(w.InSteps.Where(s => s.Frame != pressFrame), s => Assert.True(!s.Down && s.Held));
        Assert.Equal(new[] { (pressFrame, true, false, true), (pressFrame + 1, false, false, true) }, w.InUpdates);
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_is_seen_by_Update_only_and_not_carried_to_the_next_step()
    {
        var w = Watch();
        _host.Input.Press();
        _host.Step(0.01f);
        _host.Step(0.01f);

        Assert.Equal(new[] { true, false }, w.InUpdates.Select(u => u.Down));
        // The two frames of 0.01 s add up to one physics step, which falls in the second frame. By
        // then the press is a frame old, so the step sees the button held but not newly down.
        var step = Assert.Single(w.InSteps);
        Assert.False(step.Down);
        Assert.True(step.Held);
    }

    [Fact]
    public void Releasing_clears_held_and_reports_released_for_one_frame()
    {
        var w = Watch();
        _host.Input.Press();
        _host.Step();
        _host.Input.Release();
        _host.Step();
        _host.Step();

        Assert.Equal(new[] { (true, false, true), (false, true, false), (false, false, false) },
            w.InUpdates.Select(u => (u.Down, u.Up, u.Held)));
    }

    [Fact]
    public void A_tap_within_one_frame_reports_pressed_and_released_and_is_not_held()
    {
        var w = Watch();
        _host.Input.Tap(new Vector2(120, 300));
        _host.Step();
        _host.Step();

        Assert.Equal(new[] { (true, true, false), (false, false, false) }, w.InUpdates.Select(u => (u.Down, u.Up, u.Held)));
        Assert.True(w.InSteps[0].Down);
        // The position outlives the tap: it is still reported after a second frame without pointer
        // input.
        Assert.Equal(new Vector2(120, 300), Input.MousePosition);
    }

    [Fact]
    public void Space_acts_as_pointer_button_0_but_not_as_a_pointer_press_for_the_UI()
    {
        var w = Watch();
        bool uiPressSeen;
        _host.Input.PressKey(Key.Space);
        _host.Step();
        // Has to be read between the two steps, while Input still answers for the frame in which
        // Space went down.
        uiPressSeen = Input.PointerPressed;
        _host.Step();
        _host.Input.ReleaseKey(Key.Space);
        _host.Step();

        Assert.Equal(new[] { (true, false, true), (false, false, true), (false, true, false) },
            w.InUpdates.Select(u => (u.Down, u.Up, u.Held)));
        Assert.True(w.InSteps[0].Down);
        Assert.False(uiPressSeen);
        Assert.False(Input.GetKey(Key.Space));
    }

    [Fact]
    public void Holding_space_while_the_pointer_is_released_keeps_button_0_held()
    {
        var w = Watch();
        _host.Input.PressKey(Key.Space);
        _host.Input.Press();
        _host.Step();
        _host.Input.Release();
        _host.Step();

        // Entry 1 is the frame of the pointer's release. Space still holds the button, so neither
        // an up nor a second down may appear.
        Assert.Equal((false, false, true), (w.InUpdates[1].Down, w.InUpdates[1].Up, w.InUpdates[1].Held));
    }

    [Theory]
    [InlineData(Key.J)]
    [InlineData(Key.Escape)]
    public void A_key_tap_reports_down_and_up_in_one_frame(Key key)
    {
        _host.Input.TapKey(key);
        _host.Step();
        Assert.True(Input.GetKeyDown(key));
        Assert.True(Input.GetKeyUp(key));
        Assert.False(Input.GetKey(key));
        _host.Step();
        Assert.False(Input.GetKeyDown(key));
        Assert.False(Input.GetKeyUp(key));
    }

    [Fact]
    public void Only_button_0_exists()
    {
        _host.Input.Press();
        _host.Step();
        Assert.False(Input.GetMouseButton(1));
        Assert.False(Input.GetMouseButtonDown(1));
    }

    [Fact]
    public void A_pointer_script_plays_presses_and_releases_at_their_unscaled_times_even_when_the_game_is_paused()
    {
        var w = Watch();
        Time.TimeScale = 0f;
        _host.Input.Play(PointerScript.Parse("0.1:down@10x20, 0.2:up"));
        _host.RunFrames(10);

        // Script times run on the unscaled clock from the host's first frame, not from the call to
        // Play. Frame 4 is the fifth frame and brings the clock to 5 x 0.02 = 0.1 s, and frame 9
        // brings it to 0.2 s. Counting from Play would give frames 5 and 10, since Watch has
        // already used one.
        var downs = w.InUpdates.Where(u => u.Down).Select(u => u.Frame).ToArray();
        var ups = w.InUpdates.Where(u => u.Up).Select(u => u.Frame).ToArray();
        Assert.Equal(new[] { 4 }, downs);
        Assert.Equal(new[] { 9 }, ups);
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
    }

    [Theory]
    [InlineData("0.1:key=Tab", Key.Tab)]
    [InlineData("0.1:key=down", Key.Down)]
    [InlineData("0.1:KEY=Enter", Key.Enter)]
    public void A_pointer_script_taps_keys_by_name_for_one_frame_at_their_time(string script, Key key)
    {
        var pressedAt = new List<int>();
        // The pointer events added behind the key show that a key event leaves the rest of the
        // script working; the up at 0.3 s falls well within the 20 frames, so the button ends
        // released.
        _host.Input.Play(PointerScript.Parse(script + ",0.2:down,0.3:up"));
        for (int f = 0; f < 20; f++)
        {
            _host.Step();
            if (Input.GetKeyDown(key)) pressedAt.Add(f);
            // Down and up fall in the same frame, so the key is never seen as held, not even in
            // the frame that reports it down.
            Assert.False(Input.GetKey(key));
        }

        // The frame a pointer event at the same time lands on (see the test above).
        Assert.Equal(new[] { 4 }, pressedAt);
        Assert.False(Input.GetMouseButton(0));
    }

    [Theory]
    [InlineData("1")]
    [InlineData("x:down")]
    [InlineData("-1:down")]
    [InlineData("1:hold")]
    [InlineData("1:down@10")]
    [InlineData("1:down@ax2")]
    [InlineData("1:key=")]
    [InlineData("1:key=Shiftt")]
    [InlineData("1:key=0")]
    [InlineData("1:key=None")]
    public void A_malformed_pointer_script_is_refused_with_the_offending_event_named(string text)
    {
        var e = Assert.Throws<FormatException>(() => PointerScript.Parse(text));
        // None of the texts contains a comma, so the first piece is the whole text and the message
        // must quote all of it.
        Assert.Contains(text.Split(',')[0], e.Message);
    }
}
