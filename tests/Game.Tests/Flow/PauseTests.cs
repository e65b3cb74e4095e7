/*
 * Checks that pausing freezes the game without disturbing what was going on, and that resuming
 * picks it up again. Most tests call Glide to get into the air, pause, and then look at the clock
 * and the PauseController. Time.Paused and Time.TimeScale are separate: the pause must leave the
 * scale as it found it, even when a tutorial has already set it to zero.
 */
using Windlark.Engine;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class PauseTests : GameFlowFixture
{
    private PauseController Pause => GameObject.FindObjectOfType<PauseController>()!;

    /// <summary>
    /// Returns with the pointer still held, so the glide can carry on after a resume; a test that
    /// taps a button lets go first.
    /// </summary>
    private void Glide()
    {
        // A player who has played before: no tutorial stops the clock.
        Profile.PlayCount = 3;
        Profile.MaxLandingPoint = 200f;
        TapStart();
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Player.CurrentState?.Name == "_glidingState", 120));
        Host.RunSeconds(0.5f);
    }

    public static TheoryData<string> Pausers => new() { "esc", "focus", "pad start" };

    [Theory]
    [MemberData(nameof(Pausers))]
    public void Esc_or_focus_loss_stops_the_glide_where_it_is_and_resuming_carries_on_at_the_same_time_scale(string how)
    {
        Glide();
        float scale = Time.TimeScale;
        if (how == "esc") Host.Input.TapKey(Key.Escape);
        else if (how == "focus") Engine.Application.IsFocused = false;
        else
        {
            // Press and release both arrive before the next step, so even a tap shorter than a
            // frame must pause.
            Host.Input.PressButton(GamepadButton.Start);
            Host.Input.ReleaseButton(GamepadButton.Start);
        }
        Host.Step();

        Assert.True(Pause.IsPaused);
        Assert.True(Pause._overlay.ActiveInHierarchy);
        var position = Player.Position;
        float gameTime = Time.TimeSinceStart;
        int framesBefore = Time.FrameCount;
        // The host keeps stepping through the pause: the frame count rises while game time and
        // position stand still.
        Host.RunSeconds(2f);
        Assert.Equal(position, Player.Position);
        Assert.Equal(gameTime, Time.TimeSinceStart);
        Assert.True(Time.FrameCount > framesBefore, "frames go on while paused");
        Assert.Equal("_glidingState", Player.CurrentState?.Name);

        // Focus is given back before the tap, so the same Escape resumes the game whichever way it
        // was paused.
        Engine.Application.IsFocused = true;
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Pause.IsPaused);
        Assert.False(Time.Paused);
        Assert.Equal(scale, Time.TimeScale);
        Host.RunSeconds(0.2f);
        Assert.True(Player.Position.Z > position.Z, "the glide goes on");
    }

    [Fact]
    public void The_overlay_resumes_with_its_button_or_enter_and_quits_with_its_quit_button()
    {
        Glide();
        Host.Input.Release();
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Tap((RectTransform)Pause._resume.Transform);
        Assert.False(Pause.IsPaused);

        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Host.Input.TapKey(Key.Enter);
        Host.Step();
        Assert.False(Pause.IsPaused);

        // Escape toggles, so this opens the overlay again only because the Enter before it really
        // resumed.
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Engine.Application.QuitRequested);
        Tap((RectTransform)Pause._quit.Transform);
        Assert.True(Engine.Application.QuitRequested);
    }

    [Fact]
    public void A_pause_during_the_first_tutorial_keeps_it_waiting_for_three_held_checks_after_the_resume()
    {
        TapStart();
        Host.Input.Press();
        Assert.True(Host.RunUntil(() => Time.TimeScale == 0, 120), "the first tutorial stops the clock");
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        // Held all through the pause: none of it counts.
        Host.RunSeconds(4f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Scope._gameUIView._tutorial.ActiveSelf);

        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Time.Paused);
        // Resuming clears the pause but not the tutorial's own stop, so the scale stays at zero
        // until its checks are done.
        Assert.Equal(0f, Time.TimeScale);
        Host.RunSeconds(1.5f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(Host.RunUntil(() => Time.TimeScale == 1f, 400), "three held checks after the resume end the tutorial");
    }

    [Fact]
    public void Leaving_the_scene_while_paused_leaves_the_clock_running()
    {
        Glide();
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        // The scene goes away with the overlay still open, so no resume is ever pressed; a pause
        // left set would freeze the next scene.
        SceneManager.LoadScene(GameSceneContent.Name);
        Host.RunFrames(3);
        Assert.False(Time.Paused);
    }
}
