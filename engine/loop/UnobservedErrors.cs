namespace Windlark.Engine;

/// <summary>
/// The one report of errors nobody awaited: fire-and-forget frame-loop tasks, R3 subscriptions without an
/// error handler, and unobserved task exceptions all end up in the log here.
/// </summary>
public static class UnobservedErrors
{
    public static event Action<Exception>? Reported;

    internal static void ClearHandlers() => Reported = null;

    public static void Report(Exception e)
    {
        Log.Error("Unobserved error: " + e);
        try
        {
            Reported?.Invoke(e);
        }
        catch (Exception handlerFailure)
        {
            // Reporting again would loop; the log is the last word.
            Log.Error("A handler of unobserved errors failed: " + handlerFailure);
        }
    }
}
