namespace Windlark.Engine;

/// <summary>The clock of one engine runtime; read it through <see cref="Time"/>.</summary>
internal sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float TimeScale = 1f;
    public float FixedDeltaTime = DefaultFixedDeltaTime;
    public float MaximumDeltaTime = 0.1f;
    public int MaxFixedStepsPerFrame = 5;

    public float FrameDeltaTime;
    public float UnscaledDeltaTime;
    public float Time;
    public float UnscaledTime;
    public float FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    public bool InFixedStep;
    public float FixedAccumulator;

    /// <summary>Where real time comes from; the headless host counts simulated frame time instead of the wall clock.</summary>
    public Func<double>? RealClock;

    /// <summary>Simulated real time when there is no <see cref="RealClock"/>: every frame's full length, never clamped.</summary>
    private double _simulatedRealtime;

    public void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || !float.IsFinite(unscaledDt)) unscaledDt = 0;
        _simulatedRealtime += unscaledDt;
        // A long hitch (a breakpoint, a dragged window) advances game time by at most the clamp, but real time by all of it.
        if (unscaledDt > MaximumDeltaTime) unscaledDt = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDt;
        FrameDeltaTime = unscaledDt * TimeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDt;
        RealtimeSinceStartup = RealClock?.Invoke() ?? _simulatedRealtime;
    }
}
