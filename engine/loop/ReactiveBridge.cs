using R3;

namespace Windlark.Engine;

/// <summary>Wires R3 to the current runtime: its default frame and time providers and its unhandled-error hook.</summary>
internal static class ReactiveBridge
{
    private static int s_taskHookInstalled;

    public static void Install(EngineRuntime runtime)
    {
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

    public static void Uninstall(EngineRuntime runtime)
    {
        if (ReferenceEquals(ObservableSystem.DefaultTimeProvider, runtime.ScaledTimeProvider))
            ObservableSystem.DefaultTimeProvider = TimeProvider.System;
    }
}
