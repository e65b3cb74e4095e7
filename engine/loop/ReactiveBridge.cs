using R3;

namespace Windlark.Engine;

/// <summary>Wires R3 to the current runtime: its default frame and time providers and its unhandled-error hook.</summary>
internal static class ReactiveBridge
{
    private static int s_taskHookInstalled;
    private static FrameProvider? s_frameProviderBeforeEngine;

    public static void Install(EngineRuntime runtime)
    {
        s_frameProviderBeforeEngine ??= ObservableSystem.DefaultFrameProvider;
        ObservableSystem.DefaultFrameProvider = runtime.UpdateFrameProvider;
        ObservableSystem.DefaultTimeProvider = runtime.ScaledTimeProvider;
        ObservableSystem.RegisterUnhandledExceptionHandler(UnobservedErrors.Report);
        if (Interlocked.Exchange(ref s_taskHookInstalled, 1) == 0)
        {
            TaskScheduler.UnobservedTaskException += (_, e) =>
            {
                UnobservedErrors.Report(e.Exception.InnerExceptions.Count == 1 ? e.Exception.InnerExceptions[0] : e.Exception);
                e.SetObserved();
            };
        }
    }

    /// <summary>Puts R3's own defaults back, unless a later runtime has installed its providers since.</summary>
    public static void Uninstall(EngineRuntime runtime)
    {
        if (ReferenceEquals(ObservableSystem.DefaultTimeProvider, runtime.ScaledTimeProvider))
            ObservableSystem.DefaultTimeProvider = TimeProvider.System;
        // R3's own default refuses frame operators at once, rather than leaving them to wait on frames that never come.
        if (ReferenceEquals(ObservableSystem.DefaultFrameProvider, runtime.UpdateFrameProvider))
            ObservableSystem.DefaultFrameProvider = s_frameProviderBeforeEngine!;
    }
}
