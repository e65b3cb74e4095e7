/*
 * Compares the clocks, physics steps and waits of a headless host before, during and after
 * Time.Paused, at three time scales. A pause has to act apart from the scale, so the scale set
 * beforehand must still be there when it ends.
 */
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class PauseClockTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class StepCounter : Behaviour
    {
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void A_pause_stops_scaled_time_steps_and_scaled_waits_keeps_the_time_scale_and_lets_real_time_run(float scale)
    {
        var counter = new GameObject("counter").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        _host.RunFrames(5);
        var scaledWait = FrameTask.Delay(0.05f);
        var unscaledWait = FrameTask.Delay(0.05f, ignoreTimeScale: true);
        int steps = counter.Steps;
        float time = Time.TimeSinceStart, unscaled = Time.UnscaledTime;

        Time.Paused = true;
        // Fifty frames are 1 s of real time; the check for more than 0.9 s leaves room for float
        // rounding.
        _host.RunFrames(50);

        Assert.Equal(steps, counter.Steps);
        Assert.Equal(time, Time.TimeSinceStart);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(scale, Time.TimeScale);
        Assert.True(Time.UnscaledTime > unscaled + 0.9f);
        Assert.True(unscaledWait.IsCompleted);
        Assert.False(scaledWait.IsCompleted);

        Time.Paused = false;
        _host.RunFrames(10);
        // Ten frames at scale 0.5 give 0.1 s, enough for steps and the 0.05 s wait; at scale 0
        // both stay still.
        Assert.Equal(scale > 0, counter.Steps > steps);
        Assert.Equal(scale > 0, scaledWait.IsCompleted);
    }
}
