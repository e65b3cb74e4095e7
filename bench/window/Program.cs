using System.Diagnostics;
using System.Globalization;
using Windlark.Engine;
using Windlark.Engine.Raylib;
using Windlark.Game.Scenes;

namespace Windlark.WindowBench;

/// <summary>
/// The window benchmark: the real game flies a fixed scripted attempt on the course test scene with the frame cap off,
/// and a bare Raylib-cs loop replays the same draw stream (the same meshes, material values and text calls). Each side
/// runs in a process of its own; the median and 99th-percentile frame times, their ratios and each side's first frame
/// (since its process started) are printed. Without a display it runs itself under xvfb-run.
/// </summary>
/// <remarks>
/// Usage: <c>dotnet run --project bench/window -c Release [-- --frames N]</c>. The exit code is 1 when the game is more
/// than <see cref="Target"/> times the bare loop at the median or at p99, or when the game allocated in steady state.
/// </remarks>
internal static class Program
{
    public const double Target = 1.1;

    // Taps to start, presses on the perfect section, glides, dives and glides again: the run-up, the take-off, the
    // flight past the rings and gimmicks.
    private const string Flight = "0.2:down,0.3:up,5.7:down,9.0:up,10.5:down,13.5:up";
    private const int DefaultFrames = 900;
    private const int Skipped = 10;

    // From the process's start, so the runtime's own start-up counts on both sides.
    private static double SinceLaunch => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    private static int Main(string[] args)
    {
        int frames = DefaultFrames;
        for (int i = 0; i + 1 < args.Length; i++)
            if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        return args.FirstOrDefault() switch
        {
            "record" => Record(args[1], frames),
            "game" => Game(frames),
            "bare" => Bare(args[1]),
            _ => Compare(frames),
        };
    }

    private static RaylibHost GameHost(int frames, List<double> times, string data) => new(new RaylibHostOptions
    {
        MaxFrames = frames,
        FixedFrameStep = 1f / 60f,
        Pointer = PointerScript.Parse(Flight),
        DataDirectory = data,
        FrameTimes = times,
        Sound = false,
        AllocationWarmupFrames = 120,
    });

    private static void Setup()
    {
        Engine.Application.TargetFrameRate = 0;
        Engine.Application.VSyncCount = 0;
        GameRandom.InitState(1);
        GameScenes.RegisterAll();
    }

    private static int Record(string path, int frames)
    {
        var stream = new DrawStream();
        using (var host = GameHost(frames, new List<double>(), Scratch("record")))
        {
            host.Recorder = stream;
            host.Run(CourseTestScene.Name, Setup);
            stream.Antialiased = host.Antialiased;
        }
        (stream.Width, stream.Height) = (Screen.Width, Screen.Height);
        DrawStreamFile.Write(stream, path);
        Console.WriteLine($"recorded {stream.Frames.Count} frames, {stream.Meshes.Count} meshes, {stream.Frames.Average(f => f.Meshes.Count):F0} mesh draws and {stream.Frames.Average(f => f.Texts.Count):F0} text draws a frame");
        return 0;
    }

    private static int Game(int frames)
    {
        var times = new List<double>(frames);
        using var host = GameHost(frames, times, Scratch("game"));
        double beforeRun = SinceLaunch;
        host.Run(CourseTestScene.Name, Setup);
        double perFrame = host.MeasuredFrames > 0 ? host.SteadyStateAllocatedBytes / (double)host.MeasuredFrames : -1;
        Report(beforeRun + host.FirstFrameSeconds, times, perFrame);
        return 0;
    }

    private static int Bare(string path)
    {
        var load = Stopwatch.StartNew();
        var stream = DrawStreamFile.Read(path);
        double loading = load.Elapsed.TotalSeconds;
        var (first, times) = BareLoop.Run(stream, () => SinceLaunch);
        // Reading the recorded stream is the benchmark's own work, not the program's: it leaves the first frame.
        Report(first - loading, times, 0);
        return 0;
    }

    private static void Report(double firstFrame, List<double> times, double bytesPerFrame) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"result first={firstFrame * 1000:F1} bytes={bytesPerFrame:F1} times={string.Join(';', times.Skip(Skipped).Select(t => (t * 1000).ToString("F3", CultureInfo.InvariantCulture)))}"));

    private static string Scratch(string name) => Path.Combine(Path.GetTempPath(), "windlark-window-bench-" + Environment.ProcessId, name);

    private static int Compare(int frames)
    {
        var stream = Path.Combine(Path.GetTempPath(), $"windlark-draw-stream-{Environment.ProcessId}.bin");
        try
        {
            Console.WriteLine($"Windlark window benchmark: {frames} frames of a scripted flight, frame cap off, {Skipped} first frames left out of the figures");
            Console.WriteLine(Child("record", stream, "--frames", frames.ToString(CultureInfo.InvariantCulture)).Output.Trim());
            var game = Child("game", "--frames", frames.ToString(CultureInfo.InvariantCulture));
            var bare = Child("bare", stream);
            var (gameFirst, gameBytes, gameTimes) = Parse(game.Output);
            var (bareFirst, _, bareTimes) = Parse(bare.Output);
            double gm = Percentile(gameTimes, 0.5), gp = Percentile(gameTimes, 0.99);
            double bm = Percentile(bareTimes, 0.5), bp = Percentile(bareTimes, 0.99);
            Console.WriteLine($"{"",-6} {"median ms",10} {"p99 ms",8} {"first frame ms",15}");
            Console.WriteLine($"{"game",-6} {gm,10:F2} {gp,8:F2} {gameFirst,15:F0}");
            Console.WriteLine($"{"bare",-6} {bm,10:F2} {bp,8:F2} {bareFirst,15:F0}");
            Console.WriteLine($"{"ratio",-6} {gm / bm,10:F3} {gp / bp,8:F3} {gameFirst / bareFirst,15:F2}");
            Console.WriteLine($"game allocation in steady state: {gameBytes:F1} bytes a frame");
            bool ok = gm / bm <= Target && gp / bp <= Target && gameBytes == 0;
            if (!ok) Console.Error.WriteLine($"window benchmark: FAILED, the game must stay within {Target}x the bare loop at the median and p99 and allocate nothing a frame");
            return ok ? 0 : 1;
        }
        finally
        {
            File.Delete(stream);
        }
    }

    private static (double First, double Bytes, double[] Times) Parse(string output)
    {
        var line = output.Split('\n').Single(l => l.StartsWith("result ", StringComparison.Ordinal));
        var fields = line[7..].Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);
        var times = fields["times"].Trim().Split(';').Select(t => double.Parse(t, CultureInfo.InvariantCulture)).ToArray();
        return (double.Parse(fields["first"], CultureInfo.InvariantCulture), double.Parse(fields["bytes"], CultureInfo.InvariantCulture), times);
    }

    private static double Percentile(double[] values, double p)
    {
        var sorted = values.Order().ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    private static (int Code, string Output) Child(params string[] args)
    {
        var dll = typeof(Program).Assembly.Location;
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = Environment.ProcessPath ?? "dotnet";
        ProcessStartInfo start;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start = new ProcessStartInfo("xvfb-run");
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet }) start.ArgumentList.Add(a);
        }
        else
        {
            start = new ProcessStartInfo(dotnet);
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"window benchmark: '{string.Join(' ', args)}' failed ({process.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
        return (process.ExitCode, stdout.Result);
    }
}
