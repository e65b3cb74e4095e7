namespace Windlark.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame step, scripted input, no native library.
/// Tests, simulations and benchmarks build a scene, script the pointer and run frames.
/// </summary>
/// <remarks>
/// <para>
/// Each host starts a fresh <see cref="EngineRuntime"/> (clock, time scale, fixed step, objects, scenes, systems, R3
/// providers) and puts back the process-wide state the engine keeps in statics: the screen (540×960, whole-screen safe
/// area, not full screen), the log sinks (only <see cref="LogLines"/>, plus the console when asked), the seed of
/// <see cref="GameRandom"/>, the data directory (the given one, else the default resolution from the environment),
/// <see cref="Application"/>'s settings, its quit hook and development flag, and the handlers of
/// <see cref="UnobservedErrors.Reported"/>.
/// </para>
/// <para>
/// A test must not rely on: instance ids (<see cref="EngineObject.InstanceId"/> keeps counting across hosts); static
/// fields of its own types or of game code surviving between tests; the real user data directory (pass a temporary
/// <c>dataDirectory</c> to any test that saves); running on another thread than the one that made the host (continuations
/// of frame-loop tasks are posted to that thread's frame loop); two hosts at once (a new host ends the previous runtime).
/// </para>
/// </remarks>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameStep = 1f / 60f, string? dataDirectory = null, bool consoleLog = false)
    {
        if (!(frameStep > 0) || !float.IsFinite(frameStep)) throw new ArgumentOutOfRangeException(nameof(frameStep), "The frame step is a positive number of seconds.");
        FrameStep = frameStep;
        Log.ClearSinks();
        LogLines = new MemoryLogSink();
        Log.AddSink(LogLines);
        if (consoleLog) Log.AddSink(new ConsoleLogSink());
        ResetProcessWideState(dataDirectory);
        Input = new ScriptedInputSource();
        Runtime = new EngineRuntime(Input);
        Application.IsHeadless = true;
    }

    private static void ResetProcessWideState(string? dataDirectory)
    {
        Screen.SetSize(540, 960);
        Screen.SetFullScreen(false);
        GameRandom.InitState(GameRandom.DefaultSeed);
        DataDirectory.Set(dataDirectory);
        UnobservedErrors.ClearHandlers();
        Application.ResetDevelopmentFlag();
    }

    public EngineRuntime Runtime { get; }

    public ScriptedInputSource Input { get; }

    public MemoryLogSink LogLines { get; }

    /// <summary>Unscaled seconds per frame.</summary>
    public float FrameStep { get; set; }

    public void LoadScene(string name) => SceneManager.LoadSceneImmediate(name);

    /// <summary>Runs one frame of <see cref="FrameStep"/> (or of the given length).</summary>
    public void Step(float? frameStep = null) => Runtime.RunFrame(frameStep ?? FrameStep);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of unscaled time.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameStep - 1e-4f));

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        Runtime.Shutdown();
        Application.IsHeadless = false;
    }
}
