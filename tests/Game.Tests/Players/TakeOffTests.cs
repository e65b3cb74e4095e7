using System.Numerics;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class TakeOffTests
{
    private const float Gravity = 9.81f;
    private const float Step = 0.02f;

    [Theory]
    // The press is held from the first running step, or begins after some running, over the board or past it.
    [InlineData(BoardKind.None, 0, false, 5f, 1f)]
    [InlineData(BoardKind.None, 30, false, 5f, 1f)]
    [InlineData(BoardKind.Normal, 0, false, 5f, 1f)]
    [InlineData(BoardKind.Perfect, 0, true, 15f, 1f)]
    [InlineData(BoardKind.Perfect, 8, true, 15f, 1f)]
    [InlineData(BoardKind.Perfect, 30, false, 5f, 1f)]
    // The Income upgrade's harder launch scales either boost forward, not up.
    [InlineData(BoardKind.Perfect, 0, true, 15f, 1.4f)]
    [InlineData(BoardKind.Normal, 0, false, 5f, 1.2f)]
    public void A_held_button_takes_off_at_once_with_the_boost_of_what_lies_below(BoardKind board, int runFrames, bool perfect, float boost, float launch)
    {
        using var c = new CharacterCourse(board: board);
        c.Begin();
        c.Player.Launch = launch;
        c.Host.RunFrames(runFrames);
        Assert.Equal("_runningState", c.State);
        float zBefore = c.Player.Position.Z;

        c.Host.Input.Press();
        c.Host.Step();

        Assert.Equal([perfect], c.Jumps);
        Assert.Equal("_glidingState", c.State);
        // The boost lands on top of the run velocity (0, 0, 5) in the step of the take-off; the world adds one step of gravity.
        var v = c.Player.Velocity;
        Assert.Equal(0f, v.X, 3);
        Assert.Equal(boost - Gravity * Step, v.Y, 2);
        Assert.Equal(5f + boost * launch, v.Z, 2);
        Assert.InRange(c.Player.Position.Z - zBefore, 0f, (5f + boost * launch) * Step + 0.01f);
    }

    /// <summary>The bounce only shows, so where nothing draws a board stays put.</summary>
    [Theory]
    [InlineData(BoardKind.None, true, false)]
    [InlineData(BoardKind.Normal, true, true)]
    [InlineData(BoardKind.Perfect, true, true)]
    [InlineData(BoardKind.Perfect, false, false)]
    public void Only_a_take_off_from_a_board_bounces_it_where_something_draws(BoardKind board, bool drawn, bool bounces)
    {
        using var c = new CharacterCourse(board: board, drawn: drawn);
        var other = CharacterCourse.BuildBoard(new Vector3(0, 0, 30), perfect: true);
        c.Host.Input.Press();
        c.Begin();

        c.Host.RunSeconds(0.4f);

        Assert.Equal(0f, other.Transform.LocalPosition.Y);
        if (c.Board is { } b) Assert.Equal(bounces ? 0.3f : 0f, b.Transform.LocalPosition.Y, 2);
        else Assert.False(bounces);
    }

    [Theory]
    [InlineData(false, "_fallingState")]
    [InlineData(true, "_glidingState")]
    public void Running_off_the_end_takes_off_and_glides_only_with_a_press_in_that_frame(bool pressInThatFrame, string expected)
    {
        int takeOffFrame = FramesToRunOff();
        using var c = new CharacterCourse(platformEnd: 2f);
        c.Begin();
        c.Host.RunFrames(takeOffFrame);
        Assert.Equal("_runningState", c.State);

        if (pressInThatFrame) c.Host.Input.Press();
        c.Host.Step();

        Assert.Equal([false], c.Jumps);
        Assert.Equal(expected, c.State);
        Assert.True(c.Player.Position.Z > 2f - 0.5f, "The character takes off near the end of the platform, not before.");
        if (!pressInThatFrame)
        {
            float y = c.Player.Position.Y;
            c.Host.RunSeconds(1.5f);
            Assert.Equal("_fallingState", c.State);
            Assert.True(c.Player.Position.Y < y - 1f, "Without a press the character sinks after the take-off.");
        }
    }

    /// <summary>How many frames the character runs on the short platform before it runs off without any press.</summary>
    private static int FramesToRunOff()
    {
        using var c = new CharacterCourse(platformEnd: 2f);
        c.Begin();
        int frames = 0;
        while (c.State == "_runningState")
        {
            c.Host.Step();
            frames++;
            Assert.True(frames < 200, "The character never ran off the platform.");
        }
        Assert.Equal("_fallingState", c.State);
        return frames - 1;
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_leads_to_a_fall_and_a_new_press_is_needed_to_glide()
    {
        using var c = new CharacterCourse(frameStep: 0.01f);
        c.Begin();
        // Two frames of 0.01 s make one step; find a frame after which the next one runs no step.
        c.Host.RunFrames(4);
        while (!StepRunsPhysics(c)) { }
        c.Host.Input.Press();
        Assert.False(StepRunsPhysics(c));
        Assert.Equal("_runningState", c.State);

        c.Host.Step();
        Assert.Equal([false], c.Jumps);
        Assert.Equal("_fallingState", c.State);

        // Still held: the hold began before the fall and never starts a glide.
        c.Host.RunSeconds(0.3f);
        Assert.Equal("_fallingState", c.State);

        // A new press glides, when its frame runs a step.
        c.Host.Input.Release();
        while (StepRunsPhysics(c)) { }
        c.Host.Input.Press();
        Assert.True(StepRunsPhysics(c));
        c.Host.Step();
        Assert.Equal("_glidingState", c.State);
    }

    /// <summary>Runs one frame; true when a physics step ran in it.</summary>
    private static bool StepRunsPhysics(CharacterCourse c)
    {
        double before = Time.FixedTime;
        c.Host.Step();
        return Time.FixedTime != before;
    }
}
