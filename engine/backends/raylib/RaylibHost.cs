using System.Diagnostics;
using System.Runtime.ExceptionServices;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using ConfigFlags = Raylib_cs.ConfigFlags;
using KeyboardKey = Raylib_cs.KeyboardKey;

namespace Windlark.Engine.Raylib;

/// <summary>
/// Runs the engine in a desktop window: real frame time, the window's pointer and keys (overlaid by an optional
/// pointer script), drawing of the world and the UI, and optional screenshots.
/// </summary>
/// <remarks>
/// Create it, register scenes on its runtime (or in the setup callback), then <see cref="Run"/> on the main thread.
/// Esc does not close the window; the close button does. F11 or Alt+Enter toggles borderless full screen.
/// </remarks>
public sealed class RaylibHost : EngineHost
{
    private readonly FrameTimeDisplay _frameTimes = new();
    private int _appliedFrameRate = int.MinValue;
    private int _appliedVSync = int.MinValue;
    // The first measured frames that allocated and what each allocated, so a failing figure says where it came from.
    private readonly (int Frame, long Bytes)[] _allocatingFrames = new (int, long)[32];
    private int _allocatingFrameCount;
    private AntialiasingMode _chosenAntialiasing;

    public RaylibHost(RaylibHostOptions? options = null)
        : base(headless: false, drawn: true, (options ??= new RaylibHostOptions()).DataDirectory, writeLogFile: true, new RaylibInputSource(), new ConsoleLogSink())
    {
        Options = options;
        if (Options.Pointer is not null) Input.Play(Options.Pointer);
    }

    public RaylibHostOptions Options { get; }

    /// <summary>
    /// Whether a window can be opened at all: on Linux and the BSDs there must be an X or Wayland display (the native
    /// library crashes without one); elsewhere the desktop always has one.
    /// </summary>
    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Managed bytes allocated on the main thread over the measured frames (after the warm-up), or -1 before any.</summary>
    public long SteadyStateAllocatedBytes { get; private set; } = -1;

    public int MeasuredFrames { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FramesRun { get; private set; }

    /// <summary>
    /// Opens the window, runs <paramref name="setup"/>, loads <paramref name="sceneName"/> when given, and runs frames
    /// until the window is closed, <see cref="Application.Quit"/> is called or the screenshot is written.
    /// Returns a process exit code: 0, or 1 when the screenshot could not be written.
    /// </summary>
    public int Run(string? sceneName = null, Action? setup = null)
    {
        var launch = Stopwatch.StartNew();
        NativeBindings.Start();
        var glyphs = StartFont();
        var window = OpenWindow(Options);
        if (window is null) return WindowFailed(glyphs);
        return RunOpened(launch, glyphs, window.Value, sceneName, setup);
    }

    /// <summary>
    /// What <c>new RaylibHost(options)</c> and <see cref="Run"/> do, with the start-up split over two threads: this one
    /// opens the window (tens of milliseconds in the native library) while a worker makes the host and runs
    /// <paramref name="setup"/>, which must therefore need no window and touch no state of this thread. The two join
    /// before the first scene loads, which happens here as it does in <see cref="Run"/>; the runtime then runs here.
    /// </summary>
    /// <remarks>
    /// A failure of the setup is thrown here, where <see cref="Run"/> would have met it, and reported the same way; one
    /// of the host's making leaves the window closed and is thrown to the caller. The host is disposed on return.
    /// </remarks>
    public static int Launch(RaylibHostOptions options, string? sceneName = null, Action? setup = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        var launch = Stopwatch.StartNew();
        NativeBindings.Start();
        var glyphs = StartFont();
        var engine = Task.Run(() => Build(options, setup));
        OpenedWindow? window;
        try
        {
            window = OpenWindow(options);
        }
        catch
        {
            // Nothing of the worker's outlives the failure: its host, if made, is ended here first.
            using (Join(engine, out _))
            {
            }
            glyphs.Result?.Dispose();
            throw;
        }
        using var host = Join(engine, out var failure);
        if (host is null)
        {
            if (window is not null) RL.CloseWindow();
            glyphs.Result?.Dispose();
            failure!.Throw();
        }
        if (window is null)
        {
            // The setup ran all the same; what it failed with is not lost with the window.
            if (failure is not null) Log.Exception(failure.SourceException);
            return host.WindowFailed(glyphs);
        }
        return host.RunOpened(launch, glyphs, window.Value, sceneName, failure is null ? null : failure.Throw);
    }

    /// <summary>Waits for the worker's half of <see cref="Launch"/> and takes its host, if made, over to this thread.</summary>
    private static RaylibHost? Join(Task<(RaylibHost? Host, ExceptionDispatchInfo? Failure)> engine, out ExceptionDispatchInfo? failure)
    {
        (var host, failure) = engine.GetAwaiter().GetResult();
        host?.Runtime.MoveToCurrentThread();
        return host;
    }

    /// <summary>The worker's half of <see cref="Launch"/>: the host and the setup, with what failed, if anything.</summary>
    private static (RaylibHost? Host, ExceptionDispatchInfo? Failure) Build(RaylibHostOptions options, Action? setup)
    {
        RaylibHost? host = null;
        try
        {
            host = new RaylibHost(options);
            setup?.Invoke();
            return (host, null);
        }
        catch (Exception e)
        {
            return (host, ExceptionDispatchInfo.Capture(e));
        }
        finally
        {
            // The runtime made its context this pool thread's; the thread goes back to the pool without it.
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    // The font's glyphs need no window: they are drawn on a worker while the window opens.
    private static Task<RaylibFont.Glyphs?> StartFont()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        return Task.Run(() => RaylibFont.Rasterize(AppContext.BaseDirectory));
    }

    private int WindowFailed(Task<RaylibFont.Glyphs?> glyphs)
    {
        glyphs.Result?.Dispose();
        Log.Error("The window could not be opened (is there a display?).");
        return 2;
    }

    // The rest of a run once the window is open: setup (or its failure), first scene, frames, and the end of it all.
    private int RunOpened(Stopwatch launch, Task<RaylibFont.Glyphs?> glyphs, OpenedWindow window, string? sceneName, Action? setup)
    {
        (Renderer, Antialiased, _chosenAntialiasing) = window;
        LogRenderer();
        RL.SetExitKey(KeyboardKey.Null);
        if (Options.FullScreen)
        {
            RL.ToggleBorderlessWindowed();
            Screen.SetFullScreen(true);
        }
        RL.SetWindowMinSize(180, 320);

        int exitCode = 0;
        RaylibResources? resources = null;
        RaylibFont? font = null;
        RaylibWorldRenderer? world = null;
        RaylibAudio? audio = null;
        try
        {
            resources = new RaylibResources();
            // For as long as the window's runtime: both end together.
            SceneManager.SceneLoaded += resources.UploadSceneTextures;
            font = new RaylibFont(AppContext.BaseDirectory, glyphs.Result);
            UiSystem.TextMetrics = font;
            world = new RaylibWorldRenderer(resources);
            world.Recorder = Recorder;
            var ui = new RaylibUiRenderer(font, resources) { Recorder = Recorder };
            var registry = Runtime.GetSystem<RenderRegistry>();
            var uiSystem = Runtime.GetSystem<UiSystem>();
            UpdateScreen();

            setup?.Invoke();
            if (sceneName is not null) SceneManager.LoadSceneImmediate(sceneName);

            var clock = Stopwatch.StartNew();
            // Real time since start is the wall clock, but a fixed-step run counts it in its frames too: what the game
            // times in real seconds (the character's minimum state durations) then replays the same on any machine.
            if (Options.FixedFrameStep is null) Runtime.RealClock = () => clock.Elapsed.TotalSeconds;
            int lastSeriesFrame = Options.ScreenshotSeries.Count == 0 ? -1 : Options.ScreenshotSeries.Max(s => s.Frame);
            double last = clock.Elapsed.TotalSeconds;
            long allocationStart = 0, allocationMark = 0, compiledMark = System.Runtime.JitInfo.GetCompiledMethodCount();
            while (!RL.WindowShouldClose() && !Application.QuitRequested)
            {
                HandleWindowKeys();
                Application.IsFocused = RL.IsWindowFocused();
                ApplyFrameSettings();
                UpdateScreen();

                double now = clock.Elapsed.TotalSeconds;
                // Real frame time; the runtime clamps a long stall (a drag, a minimised window) to its maximum step.
                float wall = FramesRun == 0 ? 1f / 60f : (float)(now - last);
                float dt = Options.FixedFrameStep ?? wall;
                last = now;
                if (ShowFrameTime && FramesRun > 0) _frameTimes.Measure(wall);

                if (FramesRun == Options.AllocationWarmupFrames) allocationStart = allocationMark = GC.GetAllocatedBytesForCurrentThread();
                Recorder?.BeginFrame();
                Runtime.RunFrame(dt);
                FramesRun++;
                double updated = clock.Elapsed.TotalSeconds;

                RL.BeginDrawing();
                int width = Screen.Width, height = Screen.Height;
                world.Draw(registry, width, height);
                double worldDrawn = clock.Elapsed.TotalSeconds;
                var drawList = uiSystem.BuildDrawList(width, height);
                double uiBuilt = clock.Elapsed.TotalSeconds;
                ui.Draw(drawList);
                double uiDrawn = clock.Elapsed.TotalSeconds;
                // A fixed-clock run's picture must not depend on the machine's speed: its corner stays in the log.
                if (ShowFrameTime && Options.FixedFrameStep is null) _frameTimes.Draw(width);
                bool shoot = Options.ScreenshotPath is not null && FramesRun >= Options.ScreenshotFrames;
                if (FramesRun > Options.AllocationWarmupFrames && !shoot)
                {
                    long allocated = GC.GetAllocatedBytesForCurrentThread();
                    if (allocated != allocationMark && _allocatingFrameCount < _allocatingFrames.Length)
                        _allocatingFrames[_allocatingFrameCount++] = (FramesRun, allocated - allocationMark);
                    allocationMark = allocated;
                    SteadyStateAllocatedBytes = allocated - allocationStart;
                    MeasuredFrames = FramesRun - Options.AllocationWarmupFrames;
                }
                if (shoot)
                {
                    Rlgl.DrawRenderBatchActive();
                    if (!WriteScreenshot(Options.ScreenshotPath!)) exitCode = 1;
                }
                // Indexed: a foreach over the list's interface would box its enumerator every frame.
                var series = Options.ScreenshotSeries;
                for (int i = 0; i < series.Count; i++)
                {
                    if (series[i].Frame != FramesRun) continue;
                    Rlgl.DrawRenderBatchActive();
                    if (!WriteScreenshot(series[i].Path)) exitCode = 1;
                }
                RL.EndDrawing();
                // After the first frame the window has its real size: full screen takes the monitor's only once shown.
                if (FramesRun == 1)
                {
                    FirstFrameSeconds = launch.Elapsed.TotalSeconds;
                    LogOpened();
                    // Nothing sounds in the first frame: the audio device (a sound server can take tens of ms to
                    // answer), the icon and the mesh upload's first call come after it, before the game is built.
                    audio = OpenAudio();
                    SetIcon();
                    RaylibResources.WarmUp();
                    NativeBindings.Wait();
                }
                double end = clock.Elapsed.TotalSeconds;
                Options.FrameTimes?.Add(end - now);
                if (Phases is not null)
                {
                    long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
                    Phases.Add(new FramePhases(updated - now, worldDrawn - updated, uiBuilt - worldDrawn, uiDrawn - uiBuilt, end - uiDrawn, compiled - compiledMark));
                    compiledMark = compiled;
                }
                if (shoot || (Options.ScreenshotPath is null && FramesRun >= Options.MaxFrames)) break;
                if (Options.ScreenshotPath is null && Options.MaxFrames is null && FramesRun == lastSeriesFrame) break;
            }
            if (MeasuredFrames > 0) Log.Info($"Managed allocation in steady state: {SteadyStateAllocatedBytes} bytes over {MeasuredFrames} frames{AllocatingFramesText()}.");
        }
        catch (Exception e) when (CrashReporter.IsInstalled)
        {
            // Reported here, before the runtime shuts down, so the save and the crashed scene are still there.
            exitCode = CrashReporter.Report(e);
        }
        finally
        {
            Runtime.Shutdown();
            audio?.Dispose();
            if (ReferenceEquals(UiSystem.TextMetrics, font)) UiSystem.TextMetrics = null;
            world?.Dispose();
            font?.Dispose();
            resources?.Dispose();
            RL.CloseWindow();
        }
        return exitCode;
    }

    // Asked for (--dev, or the player's setting), not implied by a Debug build: its stutter line is a string a second,
    // and a measured run must allocate nothing.
    private bool ShowFrameTime => Options.ShowFrameTime || Application.ShowFrameTime;

    /// <summary>When set, hears where each frame's time went (the window benchmark).</summary>
    internal List<FramePhases>? Phases { get; set; }

    /// <summary>When set, hears every draw call (the window benchmark).</summary>
    internal IDrawRecorder? Recorder { get; set; }

    /// <summary>Seconds from <see cref="Run"/> to the end of the first frame: window, resources, scene and one frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>The OpenGL renderer that draws the window (null before it opens, or when it cannot be asked).</summary>
    public string? Renderer { get; private set; }

    /// <summary>Whether the window was opened with four-sample anti-aliasing.</summary>
    public bool Antialiased { get; private set; }

    /// <summary>What the window was opened with.</summary>
    private readonly record struct OpenedWindow(string? Renderer, bool Antialiased, AntialiasingMode Chosen);

    /// <summary>
    /// Opens the window, or null when it cannot be. Left to decide, anti-aliasing needs the renderer's name, which only
    /// an open window can tell: the first window opens hidden, and only a graphics card's is closed and opened again
    /// with anti-aliasing. A choice still being read (<see cref="RaylibHostOptions.StoredAntialiasing"/>) is asked once
    /// that first window is open, and opens it again only when it wants the anti-aliasing that window lacks.
    /// </summary>
    private static OpenedWindow? OpenWindow(RaylibHostOptions options)
    {
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        var chosen = options.StoredAntialiasing is null ? options.Antialiasing : AntialiasingMode.Auto;
        string? renderer = null;
        if (chosen == AntialiasingMode.Auto)
        {
            RL.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
            RL.InitWindow(options.Width, options.Height, options.Title);
            if (!RL.IsWindowReady()) return null;
            renderer = GlRenderer.Query();
            if (options.StoredAntialiasing is { } stored) chosen = stored();
            // An unknown renderer keeps the window it has: no second start-up for an edge nobody can see.
            bool wanted = chosen == AntialiasingMode.On || (chosen == AntialiasingMode.Auto && renderer is not null && !GlRenderer.IsSoftware(renderer));
            if (!wanted)
            {
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
                return new OpenedWindow(renderer, false, chosen);
            }
            RL.CloseWindow();
        }
        bool msaa = chosen != AntialiasingMode.Off;
        RL.SetConfigFlags(flags | (msaa ? ConfigFlags.Msaa4xHint : 0));
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) return null;
        return new OpenedWindow(renderer ?? GlRenderer.Query(), msaa, chosen);
    }

    private void LogRenderer() =>
        Log.Info($"Renderer: {Renderer ?? "unknown"}; anti-aliasing {(Antialiased ? "on" : "off")}{(_chosenAntialiasing == AntialiasingMode.Auto ? " (chosen for this renderer)" : "")}.");

    private void SetIcon()
    {
        if (Options.IconPath is null) return;
        if (!File.Exists(Options.IconPath))
        {
            Log.Warning($"The window icon '{Options.IconPath}' is missing; the window keeps the system's icon.");
            return;
        }
        var image = RL.LoadImage(Options.IconPath);
        if (!RL.IsImageValid(image))
        {
            Log.Warning($"The window icon '{Options.IconPath}' is not an image Raylib can read.");
            return;
        }
        RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8A8);
        RL.SetWindowIcon(image);
        RL.UnloadImage(image);
    }

    /// <summary>The audio device, or null for silent play: a machine without sound still plays, and says so once.</summary>
    private RaylibAudio? OpenAudio()
    {
        if (!Options.Sound)
        {
            Log.Info("Sound is off (--mute).");
            return null;
        }
        var audio = RaylibAudio.TryOpen(out var problem);
        if (audio is null) Log.Warning($"Playing without sound: {problem}.");
        else Audio.Output = audio;
        return audio;
    }

    private void LogOpened()
    {
        UpdateScreen();
        string mode = Screen.FullScreen ? "full screen" : "window";
        string shot = Options.ScreenshotPath is null ? "" : $"; screenshot after {Options.ScreenshotFrames} frames";
        string clock = Options.FixedFrameStep is { } step ? $"; fixed clock, {step * 1000f:0.##} ms a frame" : "";
        Log.Info($"Open in {mode}: {RL.GetScreenWidth()}×{RL.GetScreenHeight()} pixels{shot}{clock}.");
    }

    private static bool WriteScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = RL.LoadImageFromScreen();
            bool ok = RL.ExportImage(image, full);
            RL.UnloadImage(image);
            if (ok) Log.Info($"Screenshot written: {full}");
            else Log.Error($"The screenshot could not be written to '{full}'.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot could not be written to '{path}': {e.Message}");
            return false;
        }
    }

    /// <summary>The measured frames that allocated, as " (frame 14: 6192 B, …)", or nothing when none did.</summary>
    public string AllocatingFramesText()
    {
        if (_allocatingFrameCount == 0) return "";
        var parts = new string[_allocatingFrameCount];
        for (int i = 0; i < parts.Length; i++) parts[i] = $"frame {_allocatingFrames[i].Frame}: {_allocatingFrames[i].Bytes} B";
        return " (" + string.Join(", ", parts) + (_allocatingFrameCount == _allocatingFrames.Length ? ", …)" : ")");
    }

    private static void HandleWindowKeys()
    {
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool toggle = RL.IsKeyPressed(KeyboardKey.F11) || (alt && RL.IsKeyPressed(KeyboardKey.Enter));
        if (Screen.TakeFullScreenRequest() is { } wanted) toggle |= wanted != RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (toggle)
        {
            RL.ToggleBorderlessWindowed();
            Screen.SetFullScreen(RL.IsWindowState(ConfigFlags.BorderlessWindowMode));
        }
    }

    private void ApplyFrameSettings()
    {
        if (Application.TargetFrameRate != _appliedFrameRate)
        {
            _appliedFrameRate = Application.TargetFrameRate;
            // A screenshot or measured run on the fixed clock sees the same frames however fast it goes: no need to wait for the display.
            bool unpaced = (Options.ScreenshotPath is not null || Options.Unpaced) && Options.FixedFrameStep is not null;
            RL.SetTargetFPS(unpaced ? 0 : Math.Max(0, _appliedFrameRate));
        }
        if (Application.VSyncCount != _appliedVSync)
        {
            _appliedVSync = Application.VSyncCount;
            if (_appliedVSync > 0) RL.SetWindowState(ConfigFlags.VSyncHint);
            else RL.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    private static void UpdateScreen()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w > 0 && h > 0 && (w != Screen.Width || h != Screen.Height)) Screen.SetSize(w, h);
    }
}
