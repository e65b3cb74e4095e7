namespace Windlark.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame step, scripted input, no native library.
/// Tests, simulations and benchmarks build a scene, script the pointer and run frames.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(float frameStep = 1f / 60f, string? dataDirectory = null, bool consoleLog = false)
    {
        if (frameStep <= 0) throw new ArgumentOutOfRangeException(nameof(frameStep));
        FrameStep = frameStep;
        Log.ClearSinks();
        LogLines = new MemoryLogSink();
        Log.AddSink(LogLines);
        if (consoleLog) Log.AddSink(new ConsoleLogSink());
        if (dataDirectory is not null) DataDirectory.Set(dataDirectory);
        Input = new ScriptedInputSource();
        Runtime = new EngineRuntime(Input);
        Application.IsHeadless = true;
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
