namespace Windlark.Engine;

/// <summary>The clock of one engine runtime; read it through <see cref="Time"/>.</summary>
internal sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    public float TimeScale = 1f;

    /// <summary>Stops scaled time on top of <see cref="TimeScale"/>, which keeps its value for the resume.</summary>
    public bool Paused;
    public float FixedDeltaTime = DefaultFixedDeltaTime;
    public float MaximumDeltaTime = 0.1f;
    public int MaxFixedStepsPerFrame = 5;

    public float FrameDeltaTime;
    public float UnscaledDeltaTime;
    // Clocks accumulate in double: a float clock loses whole milliseconds per frame after an hour of play.
    public double Time;
    public double UnscaledTime;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    public bool InFixedStep;

    /// <summary>True while a frame runs; code between frames (hosts, tests) belongs to the frame that ran last.</summary>
    public bool InFrame;

    /// <summary>
    /// The frame the caller is in: the running one, or between frames the one that ran last, so that "the next frame"
    /// asked for between frames is the one about to run.
    /// </summary>
    public int FrameOfNow => InFrame ? FrameCount : FrameCount - 1;
    public float FixedAccumulator;

    /// <summary>Where real time comes from; the headless host counts simulated frame time instead of the wall clock.</summary>
    public Func<double>? RealClock;

    /// <summary>
    /// How early a wait may end: a frame step such as 0.02 s is not exact in binary, so five of them fall a hair short
    /// of 0.1 s, and a 0.1 s delay must still end on the fifth frame.
    /// </summary>
    public const double DueTolerance = 1e-5;

    public static bool IsDue(double now, double dueAt) => now + DueTolerance >= dueAt;

    /// <summary>Simulated real time when there is no <see cref="RealClock"/>: every frame's full length, never clamped.</summary>
    private double _simulatedRealtime;

    public void BeginFrame(float unscaledDt)
    {
        if (unscaledDt < 0 || !float.IsFinite(unscaledDt)) unscaledDt = 0;
        _simulatedRealtime += unscaledDt;
        // A long hitch (a breakpoint, a dragged window) advances game time by at most the clamp, but real time by all of it.
        if (unscaledDt > MaximumDeltaTime) unscaledDt = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDt;
        FrameDeltaTime = Paused ? 0f : unscaledDt * TimeScale;
        Time += FrameDeltaTime;
        UnscaledTime += unscaledDt;
        RealtimeSinceStartup = RealClock?.Invoke() ?? _simulatedRealtime;
    }
}
