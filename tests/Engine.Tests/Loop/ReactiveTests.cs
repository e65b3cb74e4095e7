/*
 * Checks how R3 observables follow the engine's frames, physics steps and scaled time. The host's
 * runtime installs its own frame and time providers as R3's defaults and withdraws them when
 * disposed. Subscriptions are made between frames, and their callbacks run while the host steps,
 * so the tests note Time.FrameCount or a flag inside the callback and compare afterwards.
 */
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class ReactiveTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Stamina : Behaviour
    {
        public float Value = 1f;
    }

    [Fact]
    public void EveryValueChanged_delivers_the_current_value_at_once_then_each_change_once_per_frame()
    {
        var s = new GameObject().AddComponent<Stamina>();
        var seen = new List<(float Value, int Frame)>();
        using var sub = Observable.EveryValueChanged(s, x => x.Value, EngineStreams.Update).Subscribe(v => seen.Add((v, Time.FrameCount)));
        // The first value arrives during Subscribe itself, before a frame has run.
        Assert.Equal(new[] { (1f, 0) }, seen);

        _host.Step();
        s.Value = 0.5f;
        // Two writes between frames give one notice with the last value: the stream compares once
        // per frame, so 0.5 is never seen. The frame after it has no change and delivers nothing.
        s.Value = 0.25f;
        _host.Step();
        _host.Step();
        s.Value = 0.75f;
        _host.Step();

        Assert.Equal(new[] { (1f, 0), (0.25f, 1), (0.75f, 3) }, seen);
    }

    [Fact]
    public void The_fixed_step_stream_fires_once_per_physics_step()
    {
        int steps = 0;
        using var sub = EngineStreams.EveryFixedStep().Subscribe(_ =>
        {
            Assert.True(Time.InFixedTimeStep);
            steps++;
        });
        // 0.06 s holds three steps of 0.02 s. The 0.01 s that follows is less than a step, so the
        // count stays at 3.
        _host.Step(0.06f);
        _host.Step(0.01f);
        Assert.Equal(3, steps);
    }

    [Theory]
    [InlineData(1f, 5)]
    [InlineData(0.5f, 10)]
    public void A_timer_on_scaled_time_fires_once_after_its_scaled_time(float scale, int expectedFrames)
    {
        Time.TimeScale = scale;
        var fired = new List<int>();
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.1), EngineStreams.ScaledTime).Subscribe(_ => fired.Add(Time.FrameCount));
        _host.RunFrames(30);
        // Comparing the whole list over 30 frames checks both the frame and that the timer does
        // not repeat. At scale 0.5 a frame adds 0.01 s, so 0.1 s is reached in the tenth frame,
        // count 9.
        Assert.Equal(new[] { expectedFrames - 1 }, fired);
    }

    [Fact]
    public void A_timer_on_scaled_time_never_fires_at_time_scale_0_but_one_on_unscaled_time_does()
    {
        Time.TimeScale = 0f;
        bool scaledFired = false;
        bool unscaledFired = false;
        using var a = EngineStreams.Timer(0.1f).Subscribe(_ => scaledFired = true);
        using var b = EngineStreams.Timer(0.1f, ignoreTimeScale: true).Subscribe(_ => unscaledFired = true);
        // A hundred frames are 2 s of real time, far beyond the 0.1 s of both timers, yet 0 s of
        // scaled time.
        _host.RunFrames(100);
        Assert.False(scaledFired);
        Assert.True(unscaledFired);
    }

    [Fact]
    public void An_ended_runtime_hands_R3_its_own_default_frame_and_time_providers_back()
    {
        // Taken before Dispose, so that the instances can still be compared once the runtime has
        // ended.
        var frames = _host.Runtime.UpdateFrameProvider;
        var time = _host.Runtime.ScaledTimeProvider;
        Assert.Same(frames, ObservableSystem.DefaultFrameProvider);
        Assert.Same(time, ObservableSystem.DefaultTimeProvider);

        _host.Dispose();

        Assert.NotSame(frames, ObservableSystem.DefaultFrameProvider);
        Assert.IsNotType<EngineFrameProvider>(ObservableSystem.DefaultFrameProvider);
        Assert.Same(TimeProvider.System, ObservableSystem.DefaultTimeProvider);
        // Frame operators outside a runtime fail at once rather than wait for frames that never come.
        Assert.ThrowsAny<Exception>(() => Observable.EveryUpdate().Subscribe(_ => { }));
    }

    [Fact]
    public void A_disposed_timer_does_not_fire()
    {
        bool fired = false;
        var sub = Observable.Timer(TimeSpan.FromSeconds(0.1), EngineStreams.ScaledTime).Subscribe(_ => fired = true);
        _host.RunFrames(2);
        sub.Dispose();
        // Twelve frames in all make 0.24 s, well past the 0.1 s at which the timer would have
        // fired.
        _host.RunFrames(10);
        Assert.False(fired);
        // A count of zero shows that disposal took the timer out of the provider, not merely that
        // its callback was silenced.
        Assert.Equal(0, _host.Runtime.ScaledTimeProvider.PendingTimerCount);
    }

    [Fact]
    public void An_error_in_a_subscription_without_an_error_handler_reaches_the_report_of_unobserved_errors()
    {
        var reported = new List<Exception>();
        UnobservedErrors.Reported += reported.Add;
        var s = new GameObject().AddComponent<Stamina>();
        using var sub = Observable.EveryValueChanged(s, x => x.Value, EngineStreams.Update)
            .Subscribe(v => { if (v < 0.5f) throw new InvalidOperationException("stamina handler broke"); });
        using var timer = EngineStreams.Timer(0.02f).Subscribe(_ => throw new InvalidOperationException("timer handler broke"));
        s.Value = 0.1f;
        // Neither exception may escape from here, and one failing handler must not keep the other
        // from being reported.
        _host.RunFrames(3);

        Assert.Contains(reported, e => e.Message == "stamina handler broke");
        Assert.Contains(reported, e => e.Message == "timer handler broke");
        Assert.True(_host.LogLines.Contains("stamina handler broke"));
    }
}
