namespace Windlark.Engine;

/// <summary>Application-wide settings and hooks.</summary>
public static class Application
{
    private static int s_targetFrameRate = -1;

    /// <summary>Frames per second the window host aims for; -1 means the platform default.</summary>
    public static int TargetFrameRate
    {
        get => s_targetFrameRate;
        set => s_targetFrameRate = value;
    }

    /// <summary>0 turns vertical synchronisation off, 1 waits for every vertical blank.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Set by the <c>--dev</c> option (and in Debug builds).</summary>
    public static bool IsDevelopmentBuild { get; set; }
#if DEBUG
        = true;
#endif

    /// <summary>The window shows its frame-time corner (always in development builds); a player's setting.</summary>
    public static bool ShowFrameTime { get; set; }

    /// <summary>Whether the window has the keyboard focus; the window host sets it every frame, headless it stays true unless a test says otherwise.</summary>
    public static bool IsFocused { get; set; } = true;

    /// <summary>True while a host runs without a window; each host sets it when it starts.</summary>
    public static bool IsHeadless { get; internal set; }

    /// <summary>The user data directory (saves, log). Set by the host from the command line or environment.</summary>
    public static string PersistentDataPath => DataDirectory.Path;

    /// <summary>Raised once when the window is closed or the host stops, so game code can save.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    public static bool QuitRequested { get; internal set; }

    /// <summary>
    /// Calls each handler once, even when one fails, then waits for the saves still under way; a second call (a crash's
    /// save, then the shutdown) calls no handler again.
    /// </summary>
    internal static void RaiseQuitting()
    {
        var handlers = Interlocked.Exchange(ref Quitting, null);
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action)handler)();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
        // The handlers' saves go out on the store's worker; the process must not end before they are on the disk.
        try
        {
            PlayerPrefs.WaitForPendingFlush();
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    internal static void ResetDevelopmentFlag()
    {
#if DEBUG
        IsDevelopmentBuild = true;
#else
        IsDevelopmentBuild = false;
#endif
    }

    internal static void ResetForNewRuntime()
    {
        Quitting = null;
        QuitRequested = false;
        IsFocused = true;
        ShowFrameTime = false;
        s_targetFrameRate = -1;
        VSyncCount = 1;
    }
}
