using System.Diagnostics;
using System.Globalization;
using Windlark.Application;
using Windlark.Engine;
using Windlark.Engine.Raylib;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.WindowBench;

/// <summary>
/// The window benchmark. The real game plays a fixed scripted session (the loader, the shop, runs, take-offs, glides,
/// landings, the fail screen and the shop again) with the frame cap off, and a bare Raylib-cs loop replays the draw
/// stream recorded from it, call for call (the same meshes, materials, particles, trails, UI rectangles and texts).
/// Each side runs in a process of its own; the median and 99th-percentile frame times and their ratios are printed,
/// with each side's first frame and where each side's frames went. Both are built for release first (self-contained,
/// ahead of time), the build players get, and timed in it; then each is launched a few times to compare how soon it
/// shows its first frame. Without a display it runs itself under xvfb-run.
/// </summary>
/// <remarks>
/// Usage: <c>dotnet run --project bench/window -c Release [-- --frames N] [--rounds N] [--no-release] [--startup-only] [--keep]</c>.
/// <c>--startup-only</c> builds both for release and times their launches alone, without the frames. The exit code is 1 when
/// the game is more than <see cref="Target"/> times the bare loop at the median or at p99, when it allocated in steady
/// state, or when its release start-up is more than <see cref="StartupTarget"/> times the bare program's.
/// </remarks>
internal static class Program
{
    public const double Target = 1.1;
    public const double StartupTarget = 1.2;

    private const int DefaultFrames = 1800;
    private const int DefaultRounds = 3;
    private const int Skipped = 10;
    private const int Launches = 7;
    // Enough of a flight for the first frame, which is all the start-up's bare program draws.
    private const int StartupOnlyFrames = 30;
    // What each side prints as its first frame ends: the parent times its arrival from the launch.
    private const string BareFirstFrame = "first frame drawn";
    private const string GameFirstFrame = "Open in window";
    private const string GameSceneBuilt = "Scene loaded: Game";
    private const string ChildEnvironment = "WINDLARK_WINDOW_BENCH_CHILD";

    private static int Main(string[] args)
    {
        int frames = DefaultFrames, rounds = DefaultRounds;
        for (int i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            if (args[i] == "--rounds") rounds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        }
        string mode = args.FirstOrDefault() ?? "";
        if (mode is "record" or "game" or "bare" or "bare-first-frame")
        {
            // A child must never start the comparison again: a wrong command line would fork without end.
            if (Environment.GetEnvironmentVariable(ChildEnvironment) != "1") throw new InvalidOperationException($"'{mode}' is run by the benchmark itself.");
            try
            {
                return RunStep(mode, args, frames);
            }
            finally
            {
                if (Directory.Exists(ScratchRoot)) Directory.Delete(ScratchRoot, recursive: true);
            }
        }
        if (Environment.GetEnvironmentVariable(ChildEnvironment) == "1") throw new InvalidOperationException($"Unknown benchmark step '{mode}'.");
        if (!RaylibHost.HasDisplay()) return UnderVirtualDisplay(args);
        if (args.Contains("--startup-only")) return CompareStartupOnly(keep: args.Contains("--keep"));
        return Compare(frames, rounds, release: !args.Contains("--no-release"), keep: args.Contains("--keep"));
    }

    private static int RunStep(string mode, string[] args, int frames) => mode switch
    {
        "record" => Record(args[1], args[2], frames),
        "game" => Game(args[1], frames),
        "bare" => Bare(args[1], args.Length > 3 ? args[2] : null, args.Length > 3 ? int.Parse(args[3], CultureInfo.InvariantCulture) : -1),
        _ => BareFirstFrameOnly(args[1]),
    };

    private static RaylibHost GameHost(string script, int frames, List<double> times, string data, string? shot = null) => new(new RaylibHostOptions
    {
        ScreenshotSeries = shot is null ? [] : [(frames / 2, shot)],
        MaxFrames = frames,
        FixedFrameStep = RaylibHostOptions.FixedClockStep,
        Pointer = PointerScript.Parse(File.ReadAllText(script)),
        DataDirectory = data,
        FrameTimes = times,
        AllocationWarmupFrames = 120,
    });

    // As the program starts the game, with the frame cap off.
    private static void Setup()
    {
        GameScenes.RegisterAll();
        ApplicationInitializer.OnBeforeSceneLoad();
        GameRandom.InitState(GameRandom.DefaultSeed);
        Engine.Application.TargetFrameRate = 0;
        Engine.Application.VSyncCount = 0;
    }

    private static int Record(string script, string path, int frames)
    {
        var stream = new DrawStream();
        using (var host = GameHost(script, frames, new List<double>(), Scratch("record"), ShotPath(path, "game")))
        {
            host.Recorder = stream;
            stream.FrameState = CrashContext.DescribeState;
            host.Run(GameScenes.Default, Setup);
            stream.Antialiased = host.Antialiased;
        }
        (stream.Width, stream.Height) = (Screen.Width, Screen.Height);
        DrawStreamFile.Write(stream, path);
        File.WriteAllLines(StatesPath(path), stream.States);
        DrawStreamFile.Write(stream.FirstFrame(), FirstFramePath(path));
        Console.WriteLine($"recorded {stream.Describe()}");
        return 0;
    }

    private static int Game(string script, int frames)
    {
        var times = new List<double>(frames);
        var phases = new List<FramePhases>(frames);
        using var host = GameHost(script, frames, times, Scratch("game"));
        host.Phases = phases;
        host.Run(GameScenes.Default, Setup);
        double perFrame = host.MeasuredFrames > 0 ? host.SteadyStateAllocatedBytes / (double)host.MeasuredFrames : -1;
        Report(times, perFrame, phases);
        ReportPhases("game", phases);
        return 0;
    }

    private static int Bare(string path, string? screenshot, int screenshotFrame)
    {
        var stream = DrawStreamFile.Read(path);
        var phases = new List<FramePhases>(stream.Frames.Count);
        var times = BareLoop.Run(stream, () => Console.WriteLine(BareFirstFrame), screenshot, screenshotFrame, phases);
        Report(times, 0, phases);
        ReportPhases("bare", phases);
        return 0;
    }

    // The bare program's start-up: what its first frame needs, then that frame.
    private static int BareFirstFrameOnly(string path)
    {
        BareLoop.Run(DrawStreamFile.Read(FirstFramePath(path)), () => Console.WriteLine(BareFirstFrame));
        return 0;
    }

    private static string FirstFramePath(string stream) => stream + ".first";

    private static string StatesPath(string stream) => stream + ".states";

    private static string ShotPath(string stream, string side) => $"{stream}.{side}.png";

    /// <summary>
    /// Whether the bare loop draws the game's picture: the replay of the middle frame must match the game's pixel for
    /// pixel (software GL draws the same calls the same way), or the comparison leaves something out.
    /// </summary>
    private static bool ReplayMatches(string stream, int frames)
    {
        var bare = ShotPath(stream, "bare");
        Child(Self("bare", stream, bare, (frames / 2).ToString(CultureInfo.InvariantCulture)));
        bool same = File.ReadAllBytes(ShotPath(stream, "game")).AsSpan().SequenceEqual(File.ReadAllBytes(bare));
        Console.WriteLine(same
            ? $"the bare loop's picture of frame {frames / 2} is the game's, pixel for pixel"
            : $"the bare loop's picture of frame {frames / 2} differs from the game's: compare {ShotPath(stream, "game")} with {bare} (--keep keeps them)");
        return same;
    }

    /// <summary>Where a side's frames went, median and p99 of each phase: what to cut when the game falls behind.</summary>
    private static void ReportPhases(string side, List<FramePhases> phases)
    {
        var measured = phases.Skip(Skipped).ToList();
        string Phase(string name, Func<FramePhases, double> of)
        {
            var values = measured.Select(p => of(p) * 1000).ToArray();
            return string.Create(CultureInfo.InvariantCulture, $"{name} {values.Average():F2}/{Percentile(values, 0.5):F2}/{Percentile(values, 0.99):F2}");
        }
        Console.WriteLine($"{side}'s frame by phase, mean/median/p99 ms: " + string.Join(", ",
            Phase("update", p => p.Update), Phase("world", p => p.World), Phase("UI layout", p => p.UiLayout),
            Phase("UI draw", p => p.UiDraw), Phase("present", p => p.Present)));
    }

    private static void Report(List<double> times, double bytesPerFrame, List<FramePhases> phases)
    {
        static string Ms(double seconds) => (seconds * 1000).ToString("F3", CultureInfo.InvariantCulture);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result bytes={bytesPerFrame:R} times={string.Join(';', times.Skip(Skipped).Select(Ms))} " +
            $"phases={string.Join(';', phases.Skip(Skipped).Select(p => $"{Ms(p.Update)},{Ms(p.World)},{Ms(p.UiLayout + p.UiDraw)},{Ms(p.Present)},{p.Compiled}"))}"));
    }

    // A step's own data directory, under a folder of its process that it removes when it ends.
    private static string Scratch(string name) => Path.Combine(ScratchRoot, name);

    private static string ScratchRoot => Path.Combine(Path.GetTempPath(), "windlark-window-bench-" + Environment.ProcessId);

    private static int Compare(int frames, int rounds, bool release, bool keep)
    {
        var work = Path.Combine(Path.GetTempPath(), $"windlark-window-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        var script = Path.Combine(work, "flight.txt");
        var stream = Path.Combine(work, "draw-stream.bin");
        try
        {
            Console.WriteLine($"Windlark window benchmark: {frames} frames of a scripted session of the game, frame cap off, {Skipped} first frames left out of the figures");
            File.WriteAllText(script, Flight.Record(frames, Path.Combine(work, "headless")));
            var n = frames.ToString(CultureInfo.InvariantCulture);
            Console.WriteLine(Child(Self("record", script, stream, "--frames", n)).Output.Split('\n').Single(l => l.StartsWith("recorded ", StringComparison.Ordinal)).Trim());
            bool replayed = ReplayMatches(stream, frames);
            // Players get the release build, compiled ahead of time: without it, every first take-off and landing
            // of the flight is also the first time their code is compiled, a spike the bare loop never has.
            string? released = null;
            if (release) released = PublishBoth(work);
            ProcessStartInfo Step(params string[] args) => released is null ? Self(args) : Released(released, args);
            Console.WriteLine($"the frames are timed in the {(released is null ? "benchmark's own build (compiled as it runs)" : "release build")}");
            // The machine is shared: the sides take turns, round after round, so a busy spell falls on both, and the
            // figures are taken over every round's frames together.
            var gameTimes = new List<double>();
            var bareTimes = new List<double>();
            var gameFrames = new List<FrameComparison.Frame[]>();
            var bareFrames = new List<FrameComparison.Frame[]>();
            var gameFirst = new List<double>();
            var bareFirst = new List<double>();
            var ratios = new List<(double Median, double P99)>();
            double gameBytes = 0;
            string gameOutput = "", bareOutput = "";
            for (int round = 0; round < rounds; round++)
            {
                var game = Child(Step("game", script, "--frames", n), GameFirstFrame);
                var bare = Child(Step("bare", stream));
                // Timed apart from the replay, which reads every recorded frame before it opens its window.
                bareFirst.Add(Child(Step("bare-first-frame", stream), BareFirstFrame).FirstLine);
                gameFirst.Add(game.FirstLine);
                var (bytes, g, gameRound) = Parse(game.Output);
                var (_, b, bareRound) = Parse(bare.Output);
                gameFrames.Add(gameRound);
                bareFrames.Add(bareRound);
                gameBytes = Math.Max(gameBytes, bytes);
                gameTimes.AddRange(g);
                bareTimes.AddRange(b);
                ratios.Add((Percentile(g, 0.5) / Percentile(b, 0.5), Percentile(g, 0.99) / Percentile(b, 0.99)));
                (gameOutput, bareOutput) = (game.Output, bare.Output);
            }
            double gm = Percentile(gameTimes, 0.5), gp = Percentile(gameTimes, 0.99);
            double bm = Percentile(bareTimes, 0.5), bp = Percentile(bareTimes, 0.99);
            double gf = Percentile(gameFirst, 0.5), bf = Percentile(bareFirst, 0.5);
            Console.WriteLine($"{rounds} rounds of each side in turn, figures over all their frames (first frame: the median launch)");
            Console.WriteLine($"{"",-6} {"median ms",10} {"p99 ms",8} {"first frame ms",15}");
            Console.WriteLine($"{"game",-6} {gm,10:F2} {gp,8:F2} {gf,15:F0}");
            Console.WriteLine($"{"bare",-6} {bm,10:F2} {bp,8:F2} {bf,15:F0}");
            Console.WriteLine($"{"ratio",-6} {gm / bm,10:F3} {gp / bp,8:F3} {gf / bf,15:F2}");
            Console.WriteLine($"ratio in each round: median {Spread(ratios.Select(r => r.Median), "F3")}, p99 {Spread(ratios.Select(r => r.P99), "F3")}");
            // Unrounded: a single allocation of a few bytes in the whole run must still fail the bench.
            Console.WriteLine($"game allocation in steady state: {gameBytes:G4} bytes a frame");
            foreach (var line in FrameComparison.Describe(gameFrames, bareFrames, File.ReadAllLines(StatesPath(stream)), Skipped)) Console.WriteLine(line);
            foreach (var line in (gameOutput + bareOutput).Split('\n').Where(l => l.StartsWith("Managed allocation", StringComparison.Ordinal) || l.Contains("'s frame by phase", StringComparison.Ordinal)))
                Console.WriteLine(line.Trim());
            bool ok = replayed && gm / bm <= Target && gp / bp <= Target && gameBytes == 0;
            if (release) ok &= CompareReleaseStartup(work, stream);
            if (!ok) Console.Error.WriteLine($"window benchmark: FAILED, the bare loop must draw the game's picture and the game must stay within {Target}x the bare loop at the median and p99, allocate nothing a frame, and show its release build's first frame within {StartupTarget}x the bare program's");
            return ok ? 0 : 1;
        }
        finally
        {
            if (keep) Console.WriteLine($"the flight's script, the draw stream and the release builds are kept in {work}");
            else Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// The release start-up alone: a short flight is recorded only for the bare program's copy of the game's first
    /// frame, then both are built for release and launched in turn.
    /// </summary>
    private static int CompareStartupOnly(bool keep)
    {
        var work = Path.Combine(Path.GetTempPath(), $"windlark-window-bench-{Environment.ProcessId}");
        Directory.CreateDirectory(work);
        try
        {
            Console.WriteLine("Windlark window benchmark: the release start-up only");
            var script = Path.Combine(work, "flight.txt");
            var stream = Path.Combine(work, "draw-stream.bin");
            File.WriteAllText(script, Flight.Record(StartupOnlyFrames, Path.Combine(work, "headless")));
            Child(Self("record", script, stream, "--frames", StartupOnlyFrames.ToString(CultureInfo.InvariantCulture)));
            PublishBoth(work);
            bool ok = CompareReleaseStartup(work, stream);
            if (!ok) Console.Error.WriteLine($"window benchmark: FAILED, the game's release build must show its first frame within {StartupTarget}x the bare program's");
            return ok ? 0 : 1;
        }
        finally
        {
            if (keep) Console.WriteLine($"the draw stream and the release builds are kept in {work}");
            else Directory.Delete(work, recursive: true);
        }
    }

    private static string PublishBoth(string work)
    {
        var bare = Path.Combine(work, "release-bare");
        Console.WriteLine("building both for release (linux-x64, self-contained, ReadyToRun)…");
        Publish(FindRepository(), "app", Path.Combine(work, "release-game"));
        Publish(FindRepository(), "bench/window", bare);
        return bare;
    }

    /// <summary>
    /// The release start-up: the game and the bare program, each published self-contained and ahead of time, launched
    /// in turn; the median of the time from the launch to the end of the first frame. The game starts as a returning
    /// player's does, on a profile made by an earlier launch.
    /// </summary>
    private static bool CompareReleaseStartup(string work, string stream)
    {
        string gameDir = Path.Combine(work, "release-game"), bareDir = Path.Combine(work, "release-bare");
        var data = Path.Combine(work, "release-data");
        var game = new ProcessStartInfo(Path.Combine(gameDir, "Windlark"));
        foreach (var a in new[] { "--frames", "3", "--data-dir", data }) game.ArgumentList.Add(a);
        var bare = Released(bareDir, "bare-first-frame", stream);
        // One launch each first: the profile is made, the files are in the page cache.
        Child(game, GameFirstFrame);
        Child(bare, BareFirstFrame);
        var gameTimes = new List<double>();
        var sceneTimes = new List<double>();
        var bareTimes = new List<double>();
        for (int i = 0; i < Launches; i++)
        {
            var launch = Child(game, GameFirstFrame, GameSceneBuilt);
            gameTimes.Add(launch.FirstLine);
            sceneTimes.Add(launch.LaterLine);
            bareTimes.Add(Child(bare, BareFirstFrame).FirstLine);
        }
        double g = Percentile(gameTimes, 0.5), b = Percentile(bareTimes, 0.5);
        Console.WriteLine($"release first frame after launch, median of {Launches}: game {g:F0} ms ({Spread(gameTimes, "F0")}), bare {b:F0} ms ({Spread(bareTimes, "F0")}), ratio {g / b:F2}");
        // The first frame is the loader's screen; the shop's course and screens are built behind it.
        Console.WriteLine($"the game scene built after {Percentile(sceneTimes, 0.5):F0} ms ({Spread(sceneTimes, "F0")})");
        return g / b <= StartupTarget;
    }

    private static string Spread(IEnumerable<double> values, string format) =>
        string.Create(CultureInfo.InvariantCulture, $"{values.Min().ToString(format, CultureInfo.InvariantCulture)}–{values.Max().ToString(format, CultureInfo.InvariantCulture)}");

    private static void Publish(string root, string project, string output)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
        foreach (var a in new[] { "publish", project, "-c", "Release", "-r", "linux-x64", "--self-contained", "-p:PublishReadyToRun=true", "-o", output, "-v", "quiet", "-nologo" })
            start.ArgumentList.Add(a);
        Child(start);
    }

    private static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Windlark.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository (Windlark.slnx) is not above the benchmark's folder.");
    }

    private static (double Bytes, double[] Times, FrameComparison.Frame[] Frames) Parse(string output)
    {
        var line = output.Split('\n').Single(l => l.StartsWith("result ", StringComparison.Ordinal));
        var fields = line[7..].Trim().Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        static double[] Numbers(string list, char separator) => list.Split(separator).Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        var times = Numbers(fields["times"], ';');
        var phases = fields["phases"].Split(';').Select(p => Numbers(p, ',')).ToArray();
        var frames = times.Select((t, i) => new FrameComparison.Frame(t, phases[i][0], phases[i][1], phases[i][2], phases[i][3], phases[i][4])).ToArray();
        return (double.Parse(fields["bytes"], CultureInfo.InvariantCulture), times, frames);
    }

    internal static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>This benchmark again as a child step: the same executable, or the same dll under the same dotnet.</summary>
    private static ProcessStartInfo Self(params string[] args)
    {
        var path = Environment.ProcessPath ?? throw new InvalidOperationException("The benchmark's own executable is unknown.");
        var start = new ProcessStartInfo(path);
        if (Path.GetFileNameWithoutExtension(path) == "dotnet") start.ArgumentList.Add(typeof(Program).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static ProcessStartInfo Released(string folder, params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(folder, "Windlark.WindowBench"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static int UnderVirtualDisplay(string[] args)
    {
        var start = new ProcessStartInfo("xvfb-run");
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24" }) start.ArgumentList.Add(a);
        var self = Self(args);
        start.ArgumentList.Add(self.FileName);
        foreach (var a in self.ArgumentList) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>
    /// Runs a step to its end and returns its output; with <paramref name="marker"/>, also the milliseconds from the
    /// launch to the first line that holds it.
    /// </summary>
    private static (string Output, double FirstLine, double LaterLine) Child(ProcessStartInfo start, string? marker = null, string? later = null)
    {
        start.Environment[ChildEnvironment] = "1";
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var output = new System.Text.StringBuilder();
        double firstLine = double.NaN, laterLine = double.NaN;
        var clock = Stopwatch.StartNew();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output)
            {
                if (marker is not null && double.IsNaN(firstLine) && e.Data.Contains(marker, StringComparison.Ordinal)) firstLine = clock.Elapsed.TotalMilliseconds;
                if (later is not null && double.IsNaN(laterLine) && e.Data.Contains(later, StringComparison.Ordinal)) laterLine = clock.Elapsed.TotalMilliseconds;
                output.AppendLine(e.Data);
            }
        };
        process.Start();
        process.BeginOutputReadLine();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        lock (output)
        {
            if (process.ExitCode != 0) throw new InvalidOperationException($"window benchmark: '{start.FileName} {string.Join(' ', start.ArgumentList)}' failed ({process.ExitCode}):\n{output}\n{stderr.Result}");
            if (marker is not null && double.IsNaN(firstLine)) throw new InvalidOperationException($"window benchmark: '{start.FileName}' never printed '{marker}':\n{output}");
            return (output.ToString(), firstLine, laterLine);
        }
    }
}
