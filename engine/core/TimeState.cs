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

    public void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || float.IsNaN(unscaledDt)) unscaledDt = 0;
        if (unscaledDt > MaximumDeltaTime) unscaledDt = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDt;
        FrameDeltaTime = unscaledDt * TimeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDt;
        RealtimeSinceStartup = RealClock?.Invoke() ?? UnscaledTime;
    }
}
