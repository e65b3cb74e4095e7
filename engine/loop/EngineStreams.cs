using R3;

namespace Windlark.Engine;

/// <summary>R3 streams over the frame loop of the current runtime.</summary>
public static class EngineStreams
{
    /// <summary>The per-frame provider (after <c>Update</c>); pass it to <c>EveryValueChanged</c>, <c>EveryUpdate</c> and the like.</summary>
    public static FrameProvider Update => EngineRuntime.Current.UpdateFrameProvider;

    /// <summary>The per-physics-step provider.</summary>
    public static FrameProvider FixedStep => EngineRuntime.Current.FixedStepFrameProvider;

    public static TimeProvider ScaledTime => EngineRuntime.Current.ScaledTimeProvider;

    public static TimeProvider UnscaledTime => EngineRuntime.Current.UnscaledTimeProvider;

    /// <summary>Fires once every frame.</summary>
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(Update);

    /// <summary>Fires once every physics step, inside the step.</summary>
    public static Observable<Unit> EveryFixedStep() => Observable.EveryUpdate(FixedStep);

    /// <summary>A one-shot timer on scaled game time (or unscaled when asked).</summary>
    public static Observable<Unit> Timer(float seconds, bool ignoreTimeScale = false) =>
        Observable.Timer(TimeSpan.FromSeconds(seconds), ignoreTimeScale ? UnscaledTime : ScaledTime);
}
