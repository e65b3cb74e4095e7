namespace Windlark.Engine;

/// <summary>
/// Runs the engine without a window: a fixed frame step, scripted input, no native library.
/// Tests, simulations and benchmarks build a scene, script the pointer and run frames.
/// </summary>
/// <remarks>
/// <para>
/// Each host starts a fresh <see cref="EngineRuntime"/> and puts back the process-wide state (see <see cref="EngineHost"/>);
/// the log goes to <see cref="LogLines"/> only, plus the console when asked, and to <see cref="EngineHost.LogFileName"/>
/// when a data directory is given, so tests that pass none never write into the user's data directory.
/// </para>
/// <para>
/// A test must not rely on: instance ids (<see cref="EngineObject.InstanceId"/> keeps counting across hosts); static
/// fields of its own types or of game code surviving between tests; the real user data directory (pass a temporary
/// <c>dataDirectory</c> to any test that saves); running on another thread than the one that made the host (continuations
/// of frame-loop tasks are posted to that thread's frame loop); two hosts at once (a new host ends the previous runtime).
/// </para>
/// </remarks>
public sealed class HeadlessHost : EngineHost
{
    /// <param name="frameStep">Unscaled seconds per frame.</param>
    /// <param name="dataDirectory">Where saves and the log go; null writes no log file and resolves the default.</param>
    /// <param name="consoleLog">Whether the log also goes to the console.</param>
    /// <param name="drawn">
    /// Run what only feeds the picture as a window would (<see cref="EngineRuntime.IsDrawn"/>), for tests of particles,
    /// trails and draw-only behaviours; without it they cost nothing.
    /// </param>
    public HeadlessHost(float frameStep = 1f / 60f, string? dataDirectory = null, bool consoleLog = false, bool drawn = false)
        : this(CheckedStep(frameStep), dataDirectory, new MemoryLogSink(), consoleLog, drawn)
    {
    }

    private HeadlessHost(float frameStep, string? dataDirectory, MemoryLogSink lines, bool consoleLog, bool drawn)
        : base(headless: true, drawn, dataDirectory, writeLogFile: dataDirectory is not null, device: null,
            consoleLog ? [lines, new ConsoleLogSink()] : [lines])
    {
        FrameStep = frameStep;
        LogLines = lines;
    }

    private static float CheckedStep(float frameStep) =>
        frameStep > 0 && float.IsFinite(frameStep)
            ? frameStep
            : throw new ArgumentOutOfRangeException(nameof(frameStep), "The frame step is a positive number of seconds.");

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
}
