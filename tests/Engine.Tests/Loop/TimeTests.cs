/*
 * Pins down the arithmetic of the static Time clock: scaled, unscaled and real time, and the
 * accumulator that turns frame lengths into fixed steps of 0.02 s. Each test feeds frame lengths
 * to a headless host and reads Time, often with a StepCounter component that records what the
 * callbacks saw. Time and Screen are static, so settings changed in one test are undone only
 * because the next host starts them afresh.
 */
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class TimeTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int FixedSteps;
        public int Updates;
        /// <summary>
        /// NaN until a callback writes it, so a callback that never ran cannot pass for one that
        /// saw a delta of 0.
        /// </summary>
        public float DeltaInFixedStep = float.NaN;
        public float DeltaInUpdate = float.NaN;
        public float UnscaledDeltaInUpdate = float.NaN;

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            DeltaInFixedStep = Time.DeltaTime;
        }

        protected internal override void Update()
        {
            Updates++;
            DeltaInUpdate = Time.DeltaTime;
            UnscaledDeltaInUpdate = Time.UnscaledDeltaTime;
        }
    }

    private StepCounter NewCounter()
    {
        var c = new GameObject("counter").AddComponent<StepCounter>();
        return c;
    }

    [Theory]
    [InlineData(1f, 0.02f, 0.02f)]
    [InlineData(0.5f, 0.01f, 0.02f)]
    [InlineData(2f, 0.04f, 0.02f)]
    [InlineData(0f, 0f, 0.02f)]
    public void Frame_time_is_scaled_and_unscaled_time_is_not(float scale, float expectedDelta, float expectedUnscaled)
    {
        var c = NewCounter();
        Time.TimeScale = scale;
        _host.RunFrames(10);

        Assert.Equal(expectedDelta, c.DeltaInUpdate, 5);
        Assert.Equal(expectedUnscaled, c.UnscaledDeltaInUpdate, 5);
        Assert.Equal(10 * expectedDelta, Time.TimeSinceStart, 4);
        Assert.Equal(0.2f, Time.UnscaledTime, 4);
        Assert.Equal(0.2, Time.RealtimeSinceStartupAsDouble, 4);
        // Read between frames, the count equals the frames finished; inside the tenth frame it was
        // still 9.
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(10, c.Updates);
    }

    [Fact]
    public void At_time_scale_0_no_physics_step_runs_but_frames_and_unscaled_time_go_on()
    {
        var c = NewCounter();
        _host.RunFrames(5);
        Time.TimeScale = 0f;
        float scaledBefore = Time.TimeSinceStart;
        _host.RunFrames(25);

        Assert.Equal(5, c.FixedSteps);
        Assert.Equal(30, c.Updates);
        Assert.Equal(30, Time.FrameCount);
        Assert.Equal(scaledBefore, Time.TimeSinceStart);
        Assert.Equal(0f, c.DeltaInUpdate);
        Assert.Equal(0.6f, Time.UnscaledTime, 4);

        Time.TimeScale = 1f;
        _host.RunFrames(5);
        // Five frames give exactly five more steps: the 0.5 s spent at scale 0 left no backlog to
        // catch up on.
        Assert.Equal(10, c.FixedSteps);
    }

    [Fact]
    public void Fifty_frames_of_one_step_length_run_exactly_fifty_steps_each_seeing_the_fixed_step_as_delta_time()
    {
        var c = NewCounter();
        _host.RunFrames(50);
        // Guards against rounding: 0.02 has no exact float form, and a sum falling just short of a
        // step would lose or delay one.
        Assert.Equal(50, c.FixedSteps);
        Assert.Equal(0.02f, c.DeltaInFixedStep);
        Assert.Equal(1f, Time.FixedTime, 4);
    }

    /// <summary>
    /// In the last row the sums are 0.015 (no step), 0.030 (one, 0.010 left), 0.025 (one, 0.005
    /// left) and 0.020 (one, nothing left). In the third, 0.05 gives two steps and leaves 0.01, so
    /// the next 0.05 makes three.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.01f, 0.01f }, new[] { 0, 1 })]
    [InlineData(new[] { 0.03f, 0.01f }, new[] { 1, 1 })]
    [InlineData(new[] { 0.05f, 0.05f }, new[] { 2, 3 })]
    [InlineData(new[] { 0.015f, 0.015f, 0.015f, 0.015f }, new[] { 0, 1, 1, 1 })]
    public void The_accumulator_carries_the_remainder_of_a_step_to_the_next_frame(float[] frames, int[] stepsPerFrame)
    {
        var c = NewCounter();
        for (int i = 0; i < frames.Length; i++)
        {
            int before = c.FixedSteps;
            _host.Step(frames[i]);
            Assert.Equal(stepsPerFrame[i], c.FixedSteps - before);
        }
    }

    [Fact]
    public void A_frame_longer_than_the_clamp_counts_as_the_clamp_for_game_time_but_not_for_real_time()
    {
        var c = NewCounter();
        // The clamp is 0.1 s, so this frame yields five steps and moves even UnscaledTime by 0.1
        // s; only the real-time clock takes the full 2.5 s.
        _host.Step(2.5f);

        Assert.Equal(Time.MaximumDeltaTime, c.DeltaInUpdate);
        Assert.Equal(0.1f, Time.TimeSinceStart, 5);
        Assert.Equal(0.1f, Time.UnscaledTime, 5);
        Assert.Equal(2.5, Time.RealtimeSinceStartupAsDouble, 5);
        Assert.Equal(5, c.FixedSteps);
    }

    [Fact]
    public void Catch_up_runs_at_most_the_cap_of_steps_in_a_frame_and_drops_the_rest()
    {
        var c = NewCounter();
        // Raised so that the 0.5 s frame is not clamped first. It is then worth 25 steps, of which
        // 4 run and 21 are dropped.
        Time.MaximumDeltaTime = 1f;
        Time.MaximumFixedStepsPerFrame = 4;
        _host.Step(0.5f);
        Assert.Equal(4, c.FixedSteps);

        // The backlog is gone: the next ordinary frame runs one step, not a burst.
        _host.Step(0.02f);
        Assert.Equal(5, c.FixedSteps);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_not_a_number_time_scale_is_refused(float scale)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        // The refused value must not be stored: the scale is still the 1 a fresh host starts with.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_broken_frame_length_from_a_host_counts_as_an_empty_frame(float dt)
    {
        var c = NewCounter();
        // The frame still runs its Update, but adds nothing to any clock. Letting NaN or infinity
        // into a running sum would spoil each later reading.
        _host.Step(dt);
        Assert.Equal(0, c.FixedSteps);
        Assert.Equal(1, c.Updates);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal(0.0, Time.RealtimeSinceStartupAsDouble);
    }

    [Fact]
    public void Each_host_starts_with_a_fresh_clock_and_the_default_screen()
    {
        Time.TimeScale = 0.25f;
        Screen.SetSize(1920, 1080);
        _host.RunFrames(3);
        // The old host ends before the new one starts, as both work on the same static clock and
        // screen.
        _host.Dispose();

        using var next = new HeadlessHost(frameStep: 0.02f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(0f, Time.TimeSinceStart);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.Equal((0f, 0f, 540f, 960f), Screen.SafeArea);
    }
}
