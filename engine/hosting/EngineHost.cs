namespace Windlark.Engine;

/// <summary>
/// What every host sets up the same way: the log sinks, the process-wide state the engine keeps in statics, the
/// scripted input over the host's own device, a fresh <see cref="EngineRuntime"/> and the headless flag.
/// </summary>
/// <remarks>
/// The process-wide state put back is: the screen (540×960, whole-screen safe area, not full screen), the seed of
/// <see cref="GameRandom"/>, the data directory (the given one, else the default resolution from the environment),
/// <see cref="Application"/>'s development flag and the handlers of <see cref="UnobservedErrors.Reported"/>; the
/// runtime puts back <see cref="Application"/>'s settings and its quit hook.
/// </remarks>
public abstract class EngineHost : IDisposable
{
    /// <summary>The log of the last run, in the data directory.</summary>
    public const string LogFileName = "windlark.log";

    private readonly FileLogSink? _logFile;

    /// <param name="headless">Whether the host runs without a window (<see cref="Application.IsHeadless"/>).</param>
    /// <param name="drawn">Whether anything draws the frames (<see cref="EngineRuntime.IsDrawn"/>).</param>
    /// <param name="dataDirectory">The data directory, or null for the default resolution.</param>
    /// <param name="writeLogFile">Whether the log also goes to <see cref="LogFileName"/> in the data directory.</param>
    /// <param name="device">The host's own input, under the scripted presses; null for scripted input only.</param>
    /// <param name="sinks">Where the log goes besides the file.</param>
    protected EngineHost(bool headless, bool drawn, string? dataDirectory, bool writeLogFile, IInputSource? device, params ILogSink[] sinks)
    {
        Log.ClearSinks();
        foreach (var sink in sinks) Log.AddSink(sink);
        ResetProcessWideState(dataDirectory);
        if (writeLogFile) _logFile = OpenLogFile();
        Input = new ScriptedInputSource(device);
        Runtime = new EngineRuntime(Input, drawn);
        Application.IsHeadless = headless;
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The input the engine reads: the host's device, with scripted presses on top.</summary>
    public ScriptedInputSource Input { get; }

    private static void ResetProcessWideState(string? dataDirectory)
    {
        Screen.SetSize(540, 960);
        Screen.SetFullScreen(false);
        GameRandom.InitState(GameRandom.DefaultSeed);
        DataDirectory.Set(dataDirectory);
        UnobservedErrors.ClearHandlers();
        Application.ResetDevelopmentFlag();
    }

    private static FileLogSink? OpenLogFile()
    {
        try
        {
            var sink = new FileLogSink(Path.Combine(DataDirectory.Path, LogFileName));
            Log.AddSink(sink);
            return sink;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The log file cannot be written in '{DataDirectory.Path}': {e.Message}");
            return null;
        }
    }

    /// <summary>Ends the runtime (raising the quit hook) and closes the log file.</summary>
    public void Dispose()
    {
        Runtime.Shutdown();
        Application.IsHeadless = false;
        if (_logFile is not null)
        {
            Log.RemoveSink(_logFile);
            _logFile.Dispose();
        }
        GC.SuppressFinalize(this);
    }
}
