namespace Windlark.Engine;

/// <summary>Frame time, scaled and unscaled, and the fixed physics step.</summary>
/// <remarks>Inside a physics step <see cref="DeltaTime"/> is the fixed step length, as game code expects there.</remarks>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.Time;

    /// <summary>Scaled seconds of this frame (the fixed step inside a physics step).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.FrameDeltaTime;

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Scaled seconds since start.</summary>
    public static float TimeSinceStart => (float)(S.InFixedStep ? S.FixedTime : S.Time);

    /// <summary>Scaled seconds since start, at full precision.</summary>
    public static double TimeSinceStartAsDouble => S.InFixedStep ? S.FixedTime : S.Time;

    public static float UnscaledTime => (float)S.UnscaledTime;

    public static double UnscaledTimeAsDouble => S.UnscaledTime;

    /// <summary>Whether scaled time has reached <paramref name="at"/>, as a frame-loop wait would end there.</summary>
    public static bool TimeReached(double at) => TimeState.IsDue(TimeSinceStartAsDouble, at);

    /// <summary>Whether unscaled time has reached <paramref name="at"/>, as a frame-loop wait would end there.</summary>
    public static bool UnscaledTimeReached(double at) => TimeState.IsDue(S.UnscaledTime, at);

    /// <summary>Real seconds since start; goes on when the time scale is 0.</summary>
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => S.RealtimeSinceStartup;

    /// <summary>
    /// A pause: scaled time, physics steps and scaled waits stand still whatever <see cref="TimeScale"/> says, and
    /// <see cref="TimeScale"/> keeps (and takes) its value meanwhile, so a resume goes back to the scale in force.
    /// Unscaled and real time go on.
    /// </summary>
    public static bool Paused
    {
        get => S.Paused;
        set => S.Paused = value;
    }

    public static float TimeScale
    {
        get => S.TimeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "The time scale is 0 or more.");
            S.TimeScale = value;
        }
    }

    /// <summary>Length of one physics step; 0.02 s.</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set
        {
            if (value <= 0) throw new ArgumentOutOfRangeException(nameof(value));
            S.FixedDeltaTime = value;
        }
    }

    public static float FixedTime => (float)S.FixedTime;

    /// <summary>The longest frame the game clock takes; a longer frame (a hitch) counts as this long. 0.1 s by default.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set
        {
            if (!(value > 0)) throw new ArgumentOutOfRangeException(nameof(value), "The maximum frame time is positive.");
            S.MaximumDeltaTime = value;
        }
    }

    /// <summary>At most this many physics steps run in one frame; the time they could not catch up is dropped. 5 by default.</summary>
    public static int MaximumFixedStepsPerFrame
    {
        get => S.MaxFixedStepsPerFrame;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "At least one step a frame.");
            S.MaxFixedStepsPerFrame = value;
        }
    }

    public static int FrameCount => S.FrameCount;

    public static bool InFixedTimeStep => S.InFixedStep;
}
