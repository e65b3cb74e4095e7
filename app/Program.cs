using Windlark.App;
using Windlark.Application;
using Windlark.Engine;
using Windlark.Engine.Raylib;
using Windlark.Game;
using Windlark.Game.Presentation;
using Windlark.Game.Infrastructure;
using Windlark.Game.Scenes;

// The desktop head of the game: reads the command line, picks the window or the headless host, opens a scene.
StartupWarmUp.Start();
CommandLine options;
try
{
    options = CommandLine.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage(GameScenes.Names, GameScenes.Default));
    return 0;
}

PointerScript? pointer = null;
if (options.Pointer is not null)
{
    try
    {
        pointer = PointerScript.Parse(options.Pointer);
    }
    catch (FormatException e)
    {
        Console.Error.WriteLine($"--pointer: {e.Message}");
        return 2;
    }
}

if (options.Assets is { } assetDirectory)
{
    if (!Directory.Exists(assetDirectory))
    {
        Console.Error.WriteLine($"--assets: no directory at {assetDirectory}.");
        return 2;
    }
    Resources.Root = Path.GetFullPath(assetDirectory);
}
if (options.TuneCatalogue is { } rounds)
{
    return TuneCatalogueCommand.Run(rounds);
}
if (options.Simulate is { } attempts)
{
    return BalanceCommand.Run(attempts, options);
}
if (options.WriteCatalogue is { } cataloguePath)
{
    const int records = 30;
    File.WriteAllText(cataloguePath, Windlark.Game.Domain.StageCatalogueText.Write(Enumerable.Range(0, records).Select(level => Windlark.Game.Domain.StageGenerator.Generate(level))));
    Console.WriteLine($"{records} stage records written: {Path.GetFullPath(cataloguePath)}");
    return 0;
}
if (options.Session)
{
    return SessionCommand.Run();
}
if (options.ExportSounds is { } soundDirectory)
{
    return ExportSoundsCommand.Run(soundDirectory);
}

string scene = options.Scene ?? GameScenes.Default;
if (!GameScenes.Names.Contains(scene))
{
    Console.Error.WriteLine($"Unknown scene '{scene}'. Scenes: {string.Join(", ", GameScenes.Names)}.");
    return 2;
}

DataDirectory.Set(options.DataDir);
if (!DataDirectory.TryPrepare(out var dataProblem))
{
    Console.Error.WriteLine($"Windlark cannot start: {dataProblem}.");
    return 2;
}
CrashReporter.Install();
// A scripted, photographed or measured run, and a headless one, steps fixed frames and draws the same numbers every
// time unless told otherwise, so it shows the same moments on any machine, on every run, in the window and headless.
bool deterministic = options.Headless || pointer is not null || options.Screenshot is not null || options.Screenshots.Count > 0 || options.MeasureFrom is not null;
void Setup()
{
    CrashReporter.SetContext("state", CrashContext.DescribeState);
    Application.Quitting += CrashContext.SaveProfile;
    if (options.CrashTest is { } crash) CrashTest.Arm(crash.Where, crash.At);
    Application.IsDevelopmentBuild |= options.Dev;
    GameScenes.RegisterAll();
    ApplicationInitializer.OnBeforeSceneLoad();
    if (options.Level is { } level) StartLevel.Apply(level);
    // A given seed replays the same sequence; without one every launch draws a new one, unless the run is deterministic.
    if (options.Seed is { } seed) GameRandom.InitState(seed);
    else if (deterministic) GameRandom.InitState(GameRandom.DefaultSeed);
}

try
{
    return options.Headless ? RunHeadless() : RunWindow();
}
catch (GameAssetException e)
{
    // A designer's broken asset: say which file and field, not a stack trace from deep inside the scene.
    Console.Error.WriteLine($"Windlark cannot start: {e.Message}");
    return 3;
}

int RunHeadless()
{
    // Given the resolved directory, the headless run keeps its windlark.log where the window's would be.
    using var host = new HeadlessHost(dataDirectory: DataDirectory.Path, consoleLog: true);
    if (pointer is not null) host.Input.Play(pointer);
    bool started = false;
    try
    {
        Setup();
        host.LoadScene(scene);
        started = true;
        host.RunFrames(options.Frames ?? 600);
    }
    catch (Exception e) when (started || e is not GameAssetException)
    {
        // Reported while the host still runs, so the save and the scene it failed in are still there. A broken asset
        // that stops the start is said plainly instead, below.
        return CrashReporter.Report(e);
    }
    return 0;
}

int RunWindow()
{
    if (!RaylibHost.HasDisplay())
    {
        // Opening a window without a display crashes the native library; say what to do instead.
        Console.Error.WriteLine("Windlark: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); run with --headless, or under xvfb-run.");
        return 2;
    }
    // The window is made with the stored anti-aliasing choice: a worker reads it while the engine starts, from the
    // files as they are (the store itself loads later, and deals with a broken record), and the window asks for it only
    // once it is open. The command line wins for one run.
    var dataPath = DataDirectory.Path;
    var stored = options.Antialiasing is null ? Task.Run(() => SettingsRepository.PeekAntialiasing(dataPath)) : null;
    var hostOptions = new RaylibHostOptions
    {
        Width = options.Width,
        Height = options.Height,
        ScreenshotPath = options.Screenshot,
        ScreenshotFrames = options.Frames ?? 60,
        ScreenshotSeries = options.Screenshots,
        AllocationWarmupFrames = options.MeasureFrom ?? 10,
        Unpaced = options.MeasureFrom is not null,
        MaxFrames = options.Frames,
        FullScreen = options.FullScreen,
        Sound = !options.Mute,
        ShowFrameTime = options.Dev,
        IconPath = Path.Combine(AppContext.BaseDirectory, "windlark.png"),
        FixedFrameStep = deterministic ? RaylibHostOptions.FixedClockStep : null,
        Pointer = pointer,
        DataDirectory = options.DataDir,
        Antialiasing = Antialiasing(options.Antialiasing),
        StoredAntialiasing = stored is null ? null : () => Antialiasing(stored.Result),
    };
    // The engine starts on a worker while this thread opens the window; the two meet before the first scene loads.
    return RaylibHost.Launch(hostOptions, scene, Setup);
}

static AntialiasingMode Antialiasing(string? choice) => choice switch
{
    "on" => AntialiasingMode.On,
    "off" => AntialiasingMode.Off,
    _ => AntialiasingMode.Auto,
};
