using System.Globalization;
using System.Text;

namespace Windlark.Engine;

/// <summary>
/// What happens when the game fails beyond repair: the profile is saved if it still can be, a crash log
/// (<c>crash-&lt;time&gt;.log</c> in the data directory: the exception, the scene, the game's state, the frame and the last
/// log lines) is written, the player is told on the console where it is, and the process ends with <see cref="ExitCode"/>.
/// </summary>
/// <remarks>
/// <para>
/// The window host reports an exception that escapes its frame loop; the application reports one that escapes a
/// headless run. An exception left unhandled on a worker thread is handed to the main loop, which throws it at the start
/// of its next frame and reports it with the scene and frame it was in; a main loop that does not take it within
/// <see cref="WorkerHandoverTimeout"/> (stuck, or not running) is reported from the worker itself.
/// </para>
/// <para>
/// A report runs once: a failure while reporting, or a second failing thread, does not start another, so one error
/// never turns into a loop of crash logs.
/// </para>
/// </remarks>
public static class CrashReporter
{
    /// <summary>The exit code of a crash (EX_SOFTWARE): not 0, and not the codes of a bad command line or asset.</summary>
    public const int ExitCode = 70;

    public static readonly TimeSpan WorkerHandoverTimeout = TimeSpan.FromSeconds(10);

    // Saving goes through files and locks of a main thread that may be stuck; past this the crash log comes first.
    private static readonly TimeSpan s_saveTimeout = TimeSpan.FromSeconds(5);

    private static readonly object s_lock = new();
    private static readonly List<(string Label, Func<string?> Value)> s_context = new();
    private static readonly ManualResetEventSlim s_reported = new();
    private static int s_installed;
    private static int s_reporting;
    private static Exception? s_workerFailure;
    private static Exception? s_forced;

    public static bool IsInstalled => Volatile.Read(ref s_installed) == 1;

    /// <summary>Starts watching for failures on worker threads; hosts report main-loop failures from now on.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref s_installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
    }

    /// <summary>Adds (or replaces) a line of the crash log, such as the game's state; read only when a crash is reported.</summary>
    public static void SetContext(string label, Func<string?> value)
    {
        ArgumentException.ThrowIfNullOrEmpty(label);
        ArgumentNullException.ThrowIfNull(value);
        lock (s_lock)
        {
            s_context.RemoveAll(c => c.Label == label);
            s_context.Add((label, value));
        }
    }

    /// <summary>
    /// Makes the next frame fail outside every handler, as a fault of the engine itself would: how a player's or a
    /// test's <c>--crash-test</c> checks that crashes are reported.
    /// </summary>
    public static void CrashOnNextFrame(string reason) => Volatile.Write(ref s_forced, new InvalidOperationException(reason));

    /// <summary>Throws on the main loop what a worker thread failed with, or a forced crash (called at the start of every frame).</summary>
    internal static void ThrowIfFailed()
    {
        var failure = Volatile.Read(ref s_workerFailure);
        if (failure is not null) throw new InvalidOperationException("A worker thread failed: " + failure.Message, failure);
        var forced = Interlocked.Exchange(ref s_forced, null);
        if (forced is not null) throw forced;
    }

    /// <summary>
    /// Saves what can be saved, writes the crash log and tells the player where it is; returns <see cref="ExitCode"/>.
    /// Call it on the main thread while the runtime still runs, so the save and the scene are still there.
    /// </summary>
    public static int Report(Exception exception) => Report(exception, onMainThread: true);

    private static int Report(Exception exception, bool onMainThread)
    {
        if (Interlocked.Exchange(ref s_reporting, 1) == 1) return ExitCode;
        try
        {
            var where = Volatile.Read(ref s_workerFailure) is not null ? "a worker thread" : "the main loop";
            // Read before the save: quitting handlers may unload the scene.
            var facts = Facts();
            TrySave(onMainThread);
            var path = WriteLog(exception, where, facts);
            Console.Error.WriteLine(path is null
                ? $"Windlark stopped on an error it could not recover from ({exception.GetType().Name}: {exception.Message}); the crash log could not be written."
                : $"Windlark stopped on an error it could not recover from. The crash log is at {path}");
        }
        catch (Exception e)
        {
            // The last word: never a second report, never a loop.
            try
            {
                Console.Error.WriteLine($"Windlark stopped on an error, and reporting it failed too: {e.Message}");
            }
            catch (IOException)
            {
            }
        }
        finally
        {
            s_reported.Set();
        }
        return ExitCode;
    }

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs args)
    {
        var exception = args.ExceptionObject as Exception ?? new InvalidOperationException($"A non-exception was thrown: {args.ExceptionObject}");
        bool first = Interlocked.CompareExchange(ref s_workerFailure, exception, null) is null;
        if (!first || Volatile.Read(ref s_reporting) == 1)
        {
            // Another failure is being reported; wait for it to end the process.
            s_reported.Wait(WorkerHandoverTimeout);
            Environment.Exit(ExitCode);
        }
        if (!EngineRuntime.HasCurrent || !s_reported.Wait(WorkerHandoverTimeout)) Report(exception, onMainThread: false);
        Environment.Exit(ExitCode);
    }

    private static List<(string Label, string Value)> Facts()
    {
        var facts = new List<(string, string)>();
        void Add(string label, Func<string?> read)
        {
            try
            {
                facts.Add((label, read() ?? "(none)"));
            }
            catch (Exception e)
            {
                facts.Add((label, $"(could not be read: {e.Message})"));
            }
        }
        Add("scene", () => EngineRuntime.HasCurrent ? SceneManager.ActiveScene.Name : null);
        Add("frame", () => EngineRuntime.HasCurrent ? Time.FrameCount.ToString(CultureInfo.InvariantCulture) : null);
        Add("time", () => EngineRuntime.HasCurrent ? Time.RealtimeSinceStartup.ToString("0.00", CultureInfo.InvariantCulture) + " s since start" : null);
        lock (s_lock)
        {
            foreach (var (label, value) in s_context) Add(label, value);
        }
        return facts;
    }

    private static void TrySave(bool onMainThread)
    {
        if (!EngineRuntime.HasCurrent || EngineRuntime.Current.IsDisposed) return;
        Log.Info("Saving before the crash log is written.");
        if (onMainThread)
        {
            Application.RaiseQuitting();
            return;
        }
        // From a worker the main thread may hold the store's lock forever; the save gets a bounded wait.
        var save = new Thread(Application.RaiseQuitting) { IsBackground = true, Name = "crash save" };
        save.Start();
        if (!save.Join(s_saveTimeout)) Log.Error("The save before the crash did not finish in time.");
    }

    private static string? WriteLog(Exception exception, string where, List<(string Label, string Value)> facts)
    {
        var now = DateTime.UtcNow;
        var text = new StringBuilder();
        text.Append("Windlark stopped on an error in ").Append(where).Append(" at ").Append(now.ToString("u", CultureInfo.InvariantCulture)).AppendLine(".");
        foreach (var (label, value) in facts) text.Append(label).Append(": ").AppendLine(value);
        text.AppendLine().AppendLine("exception:").AppendLine(exception.ToString());
        text.AppendLine().AppendLine("last log lines:");
        foreach (var (level, message) in Log.RecentLines()) text.Append(level.ToString().PadRight(8)).AppendLine(message);

        foreach (var directory in Directories())
        {
            try
            {
                Directory.CreateDirectory(directory);
                var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
                for (int n = 1; n < 100; n++)
                {
                    var path = Path.Combine(directory, n == 1 ? $"crash-{stamp}.log" : $"crash-{stamp}-{n}.log");
                    try
                    {
                        using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                        var bytes = Encoding.UTF8.GetBytes(text.ToString());
                        file.Write(bytes);
                        file.Flush(flushToDisk: true);
                        return path;
                    }
                    catch (IOException) when (File.Exists(path))
                    {
                        // Two crashes in one second: the next number.
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // Try the next place.
            }
        }
        return null;
    }

    private static IEnumerable<string> Directories()
    {
        string? data = null;
        try
        {
            data = DataDirectory.Path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
        }
        if (data is not null) yield return data;
        yield return Path.GetTempPath();
    }
}
