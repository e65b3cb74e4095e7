using System.Diagnostics;
using R3;
using Windlark.Engine;

namespace Windlark.Bench;

/// <summary>
/// Headless frame benchmarks: simulated game seconds per wall second and managed bytes allocated per frame in
/// steady state. Each case warms up, then runs several rounds; the median round is reported. The exit code is 1
/// when a case allocates in steady state or runs slower than its target: real time, and a thousand times that for
/// whole attempts on the course, which a balance simulation or a test plays by the hundred.
/// </summary>
internal static class Program
{
    // Long enough in wall time for the tiered JIT to promote the hot frame-loop and physics methods to optimised
    // code (about half a second of running); shorter, a round measures mostly first-tier code.
    private static readonly TimeSpan Warmup = TimeSpan.FromSeconds(2);
    private const int FramesPerRound = 500;
    private const int Rounds = 7;

    private static int Main(string[] args)
    {
        var only = args.Length > 0 ? args[0] : null;
        if (only is "save-background" or "save-direct") return SaveCost.Run(background: only == "save-background");
        Console.WriteLine($"Windlark headless benchmark ({Warmup.TotalSeconds:F0} s warm-up, then {FramesPerRound} frames x {Rounds} rounds; frame = one 0.02 s step; median round)");
        Console.WriteLine($"{"case",-28} {"game s / wall s",16} {"bytes / frame",14}");
        bool ok = true;
        foreach (var (name, build, target) in Cases())
        {
            if (only is not null && !name.Contains(only, StringComparison.OrdinalIgnoreCase)) continue;
            ok &= Run(name, build, target);
        }
        return ok ? 0 : 1;
    }

    /// <summary>Each case with the least speed it must reach, in game seconds per wall second.</summary>
    private static IEnumerable<(string Name, Func<CompositeDisposable, Func<int>> Build, double Target)> Cases()
    {
        yield return ("physics pile (50 bodies)", BenchScenes.PhysicsPile, 1);
        yield return ("running character", BenchScenes.RunningCharacter, 1);
        yield return ("gliding character", BenchScenes.GlidingCharacter, 1);
        yield return ("attempts on the course", BenchScenes.CourseAttempts, 1000);
    }

    private static bool Run(string name, Func<CompositeDisposable, Func<int>> build, double target)
    {
        using var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-bench"));
        using var subscriptions = new CompositeDisposable();
        var heard = build(subscriptions);
        long warmStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warmStart) < Warmup) host.RunFrames(50);

        var speeds = new double[Rounds];
        var bytes = new double[Rounds];
        for (int r = 0; r < Rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            host.RunFrames(FramesPerRound);
            var elapsed = Stopwatch.GetElapsedTime(start);
            bytes[r] = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FramesPerRound;
            speeds[r] = FramesPerRound * host.FrameStep / elapsed.TotalSeconds;
        }
        Array.Sort(speeds);
        Array.Sort(bytes);
        double speed = speeds[Rounds / 2], alloc = bytes[Rounds / 2];
        Console.WriteLine($"{name,-28} {speed,15:F0}x {alloc,14:F1}   (observers heard {heard()})");
        // The speed swings with the machine, so the targets leave room; the frame loop must not allocate at all.
        bool ok = speed >= target && alloc == 0;
        if (!ok) Console.Error.WriteLine($"{name}: FAILED, needs at least {target:F0}x real time and 0 bytes per frame in steady state");
        return ok;
    }
}
