/*
 * Checks the limits flight puts on the character: the vertical and forward velocity bands, the
 * height ceiling, the timed lifting of the vertical band, and when gimmick forces count. Each test
 * brings a new CharacterCourse into the wanted state, overrides limits or velocity on the player
 * and steps the host. Most velocities are read by a StepProbe, which runs between the character's
 * own step and the world's integration, so gravity does not blur them. A test that needs a
 * velocity over several frames sets it again before each one.
 */
using System.Numerics;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class FlightLimitTests
{
    /// <summary>
    /// Any name other than "_glidingState" leads to a fall, so pass only the two flight states.
    /// Both paths start with a glide, since a fall is reached by letting go.
    /// </summary>
    private static void EnterFlight(CharacterCourse c, string state)
    {
        if (state == "_glidingState") c.EnterGliding();
        else c.EnterFalling();
    }

    /// <summary>The velocity the character's own step leaves for the world, with <paramref name="velocity"/> set before it.</summary>
    private static Vector3 VelocityAfterOwnStep(CharacterCourse c, Vector3 velocity)
    {
        var probe = c.AddProbe();
        // A frame passes with no callback set, so the probe is in place before the measured frame.
        c.Host.Step();
        Vector3 seen = default;
        probe.OnStep = () => seen = c.Body.Velocity;
        // Set right before the step, so the character's own step is what acts on it before the
        // probe looks. If no physics step ran in the frame, the result would stay zero.
        c.Body.Velocity = velocity;
        c.Host.Step();
        return seen;
    }

    /// <summary>
    /// The maximum is applied first and the minimum last, which decides crossed limits: 5 with
    /// minimum 2 and maximum 1 drops to 1 and is then raised to 2. The gliding rows come back
    /// unchanged because the vertical band holds only in a fall.
    /// </summary>
    [Theory]
    // state, vy set, min y, max y, vy the step leaves
    [InlineData("_fallingState", 5f, -9f, 2.5f, 2.5f)]
    [InlineData("_fallingState", -20f, -9f, 2.5f, -9f)]
    [InlineData("_fallingState", 1f, -9f, 2.5f, 1f)]
    [InlineData("_fallingState", 5f, 2f, 1f, 2f)]
    [InlineData("_fallingState", 0f, 2f, 1f, 2f)]
    [InlineData("_glidingState", 5f, -9f, 2.5f, 5f)]
    [InlineData("_glidingState", -20f, -9f, 2.5f, -20f)]
    public void Falling_keeps_the_vertical_velocity_in_its_band_with_the_minimum_winning(string state, float vy, float min, float max, float expected)
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        EnterFlight(c, state);
        // The limits are changed only once the state is reached, so they cannot disturb the
        // take-off.
        c.Player._minVelocityY = min;
        c.Player._maxVelocityY = max;

        var v = VelocityAfterOwnStep(c, new Vector3(0, vy, 10));

        // Had the state changed during these frames, the velocity would show the rules of another
        // state.
        Assert.Equal(state, c.State);
        Assert.Equal(expected, v.Y, 3);
    }

    /// <summary>
    /// Unlike the vertical band, this one holds in both flight states. Crossed limits again give
    /// the minimum: 7 with minimum 10 and maximum 5 leaves 10.
    /// </summary>
    [Theory]
    // state, vz set, min z, max z, vz the step leaves
    [InlineData("_fallingState", 30f, 6f, 24f, 24f)]
    [InlineData("_fallingState", 2f, 6f, 24f, 6f)]
    [InlineData("_fallingState", 12f, 6f, 24f, 12f)]
    [InlineData("_fallingState", 7f, 10f, 5f, 10f)]
    [InlineData("_glidingState", 30f, 6f, 24f, 24f)]
    [InlineData("_glidingState", 2f, 6f, 24f, 6f)]
    [InlineData("_glidingState", 7f, 10f, 5f, 10f)]
    public void Flight_keeps_the_forward_velocity_in_its_band_with_the_minimum_winning(string state, float vz, float min, float max, float expected)
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        EnterFlight(c, state);
        c.Player._minVelocityZ = min;
        c.Player._maxVelocityZ = max;

        var v = VelocityAfterOwnStep(c, new Vector3(0, 1, vz));

        Assert.Equal(expected, v.Z, 3);
    }

    [Theory]
    [InlineData("_glidingState")]
    [InlineData("_fallingState")]
    public void Above_the_ceiling_the_character_is_put_back_at_it_and_keeps_climbing_speed(string state)
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        EnterFlight(c, state);
        c.Player._maxPositionY = 4f;
        // Three units above the ceiling. The helper runs one frame before the measured one, so the
        // character may already be put back in that first frame.
        c.Body.Position = new Vector3(0, 7, c.Player.Position.Z);

        var v = VelocityAfterOwnStep(c, new Vector3(0, 2, 10));

        Assert.Equal(2f, v.Y, 1);
        // Put back to the ceiling before the world moves it on by one step of its upward speed.
        Assert.InRange(c.Player.Position.Y, 4f, 4f + 2f * Time.FixedDeltaTime + 0.01f);
        // Height may exceed the ceiling by one step of climbing at most: at speed 2 and a 0.02 s
        // step the bound is 4 + 0.04, plus 0.01 of slack.
        for (int i = 0; i < 10; i++)
        {
            c.Host.Step();
            Assert.True(c.Player.Position.Y <= 4f + MathF.Max(0f, c.Player.Velocity.Y) * Time.FixedDeltaTime + 0.01f, $"{c.Player.Position.Y}");
        }
    }

    [Fact]
    public void Overlapping_lifts_of_the_vertical_band_end_with_the_earliest_timer()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        c.EnterFalling();
        // The probe's threshold of max + 1 lies halfway between a clamped step, which leaves max,
        // and an unclamped one, which leaves about the requested max + 2.
        float max = c.Player._maxVelocityY;

        // Asks for more climbing speed than the band allows before every step; the step either clamps it or not.
        var climb = new List<(float At, bool Lifted)>();
        var probe = c.AddProbe();
        probe.OnStep = () => climb.Add((Time.TimeSinceStart, c.Body.Velocity.Y > max + 1f));
        // Rounded before the cast, because the float division can land just under a whole number
        // and lose a frame; 0.2 s at 0.02 s is 10 frames.
        void Frames(float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / c.Host.FrameStep); i++)
            {
                c.Body.Velocity = new Vector3(0, max + 2f, 10);
                c.Host.Step();
            }
        }

        Frames(0.2f);
        Assert.DoesNotContain(climb, x => x.Lifted);
        float start = Time.TimeSinceStart;
        // This timer ends at 1 s; the one asked for at 0.5 s would last to 3.5 s. The frames run
        // to 2 s, so a band that is back after 1 s shows that the later request does not extend
        // the lift.
        c.Player.DisableVelocityYLimitAt(1f);
        Frames(0.5f);
        c.Player.DisableVelocityYLimitAt(3f);
        Frames(1.5f);

        Assert.Equal("_fallingState", c.State);
        var after = climb.Where(x => x.At > start).ToList();
        // Steps within 0.05 s of the expected end are left out, since the exact step on which the
        // timer fires is not part of the rule.
        Assert.All(after.Where(x => x.At < start + 0.95f), x => Assert.True(x.Lifted, $"clamped at {x.At - start}"));
        Assert.All(after.Where(x => x.At > start + 1.05f), x => Assert.False(x.Lifted, $"lifted at {x.At - start}"));
    }

    [Fact]
    public void A_lift_of_the_vertical_band_asked_while_gliding_lasts_into_the_fall()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        c.EnterGliding();
        float max = c.Player._maxVelocityY;
        float start = Time.TimeSinceStart;
        // The 0.8 s count from this request and not from the start of the fall, so the time spent
        // finishing the glide uses up part of them.
        c.Player.DisableVelocityYLimitAt(0.8f);
        c.Host.Input.Release();
        c.StepUntil("_fallingState", 30);

        var climb = new List<(float At, bool Lifted)>();
        c.AddProbe().OnStep = () => climb.Add((Time.TimeSinceStart - start, c.Body.Velocity.Y > max + 1f));
        // 50 frames cover 1 s, which reaches past the end of the lift whatever the glide took.
        for (int frame = 0; frame < 50; frame++)
        {
            c.Body.Velocity = new Vector3(0, max + 2f, 10);
            c.Host.Step();
        }

        Assert.Equal("_fallingState", c.State);
        Assert.All(climb.Where(x => x.At < 0.75f), x => Assert.True(x.Lifted, $"clamped at {x.At}"));
        Assert.All(climb.Where(x => x.At > 0.85f), x => Assert.False(x.Lifted, $"lifted at {x.At}"));
        // Assert.All passes on an empty list, so this makes sure the fall began early enough to
        // see lifted steps.
        Assert.Contains(climb, x => x.At < 0.75f);
    }

    [Fact]
    public void Asking_for_a_lift_every_physics_step_as_an_updraft_does_allocates_nothing_and_the_band_returns_after_the_last()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        c.EnterFalling();
        var lifter = c.AddProbe();
        lifter.OnStep = () =>
        {
            // Held level, so that the attempt does not end on the ground while it is measured.
            c.Body.Velocity = new Vector3(0, 0, 10);
            c.Player.DisableVelocityYLimitAt(0.3f);
        };
        // Warm-up, so that one-time allocations are over before the count starts.
        c.Host.RunFrames(50);
        // The fixture records every money tick; give its list room so that only the character is measured.
        c.Money.Capacity = 10_000;

        // The counter covers this thread only, and the whole frame counts, not just the request
        // for the lift.
        long before = GC.GetAllocatedBytesForCurrentThread();
        c.Host.RunFrames(200);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        lifter.OnStep = null;
        float max = c.Player._maxVelocityY;
        // 20 frames are 0.4 s, longer than the 0.3 s of the last request, so the excess speed set
        // next has to be clamped.
        c.Host.RunFrames(20);
        c.Body.Velocity = new Vector3(0, max + 5f, 10);
        c.Host.Step();
        Assert.True(c.Body.Velocity.Y <= max + 0.001f, "the band is back 0.3 s after the last lift");
    }

    [Theory]
    [InlineData("waiting", false)]
    [InlineData("running", false)]
    [InlineData("_glidingState", true)]
    [InlineData("_fallingState", true)]
    [InlineData("glide ending", true)]
    public void Gimmick_forces_act_only_in_flight_including_the_frame_before_the_next_state(string when, bool applies)
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        switch (when)
        {
            case "waiting":
                c.Player.Clear();
                c.Player.WaitInput();
                c.Host.RunSeconds(0.3f);
                break;
            case "running":
                c.Begin();
                c.Host.RunSeconds(0.3f);
                break;
            case "glide ending":
                c.EnterGliding();
                c.Host.Input.Release();
                // The glide step that ends the glide leaves the state named until the fall is entered a frame later.
                Assert.True(c.Host.RunUntil(() => c.Player._windParticle.RateOverDistance == 0, 30));
                Assert.Equal("_glidingState", c.State);
                break;
            default:
                EnterFlight(c, when);
                break;
        }
        float before = c.Player.Velocity.Y;

        // An impulse changes speed by 500 divided by the mass, which a character on the ground
        // must not pick up.
        c.Player.AddGimmickForce(new Vector3(0, 500, 0), ForceMode.Impulse);
        c.Host.Step();

        // The accepted range reaches further down than up, because gravity also acts during the
        // frame. Outside flight the change must stay within 1.
        float gain = c.Player.Velocity.Y - before;
        if (applies) Assert.InRange(gain, 500f / c.Body.Mass - 3f, 500f / c.Body.Mass + 1f);
        else Assert.InRange(gain, -1f, 1f);
    }
}
