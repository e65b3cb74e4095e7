/*
 * Runs the balance simulation in one of three ways and turns its attempts into text, and on
 * request an SVG plot. Run chooses the path: lines for a parent process, several seeds through
 * SimulationChildren, or one seed played here. The several-seed path starts this same program
 * again with --seed and --attempt-lines, so each child comes back through Run and ends in
 * PrintLines. The paths hand back the process's exit code, and the two that print reports finish
 * with Speed.
 */
using System.Diagnostics;
using System.Globalization;
using Windlark.Engine;
using Windlark.Game.Simulation;

namespace Windlark.App;

/// <summary>
/// The designer's balance run: a pilot plays from a fresh profile and buys upgrades. One seed prints every attempt;
/// several seeds run as processes of their own side by side (each is its own world) and print, per level, how many
/// attempts it took over the seeds.
/// </summary>
internal static class BalanceCommand
{
    /// <summary>
    /// Simulations run here keep their files under a temporary directory named by the process id,
    /// so children working side by side don't share one. The finally block removes it after success
    /// and failure alike; an IOException during that removal is swallowed so that it can't replace
    /// the exit code.
    /// </summary>
    public static int Run(int attempts, CommandLine options)
    {
        var wall = Stopwatch.StartNew();
        var scratch = Path.Combine(Path.GetTempPath(), "windlark-balance-" + Environment.ProcessId);
        try
        {
            // Tested first because a child must print nothing but its lines; a report on its
            // standard output would be read by the parent as attempts.
            if (options.AttemptLines) return PrintLines(attempts, options, scratch);
            if (options.Seeds is { } seeds) return RunSeeds(attempts, options, seeds, wall);
            return RunOne(attempts, options, scratch, wall);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The plot could not be written: {e.Message}");
            return 1;
        }
        finally
        {
            try
            {
                if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static BalanceSimulation Simulation(CommandLine options, int seed) => new()
    {
        Pilot = options.Pilot,
        Buying = options.Buying,
        Seed = seed,
        StopAtLevel = options.UntilLevel,
        StartUpgrades = options.Upgrades,
    };

    private static int RunOne(int attempts, CommandLine options, string scratch, Stopwatch wall)
    {
        // Without --seed the default seed is used, not a fresh one, so that figures from two runs
        // can be compared.
        int seed = options.Seed ?? GameRandom.DefaultSeed;
        var simulation = Simulation(options, seed);
        var records = simulation.Run(attempts, Path.Combine(scratch, "buying"));
        Console.WriteLine($"Balance simulation: {records.Count} attempts from a fresh profile, pilot {options.Pilot}, seed {seed}, buying {Habit(options.Buying)}.");
        Console.WriteLine();
        Console.Write(BalanceSimulation.Table(records));
        Console.WriteLine();
        var report = new BalanceReport([records]);
        Console.Write(report.LevelTable());
        Console.WriteLine();
        Console.Write(report.Summary());
        double simulated = simulation.SimulatedSeconds;

        // A control run shows how far the same pilot and seed get without buying. With buying
        // "none" the main run has already shown that.
        if (options.Buying != "none")
        {
            // The control is capped: 200 attempts asked for give 30 here, 12 give 12. The parser's
            // minimum of 1 keeps the list from being empty, which Max and stingy[0] below rely on.
            int control = Math.Min(attempts, 30);
            var stingySimulation = new BalanceSimulation { Pilot = options.Pilot, Seed = seed, Buying = "none" };
            var stingy = stingySimulation.Run(control, Path.Combine(scratch, "stingy"));
            simulated += stingySimulation.SimulatedSeconds;
            bool stingyCleared = stingy.Any(r => r.Cleared);
            // Each distance is cut to its own attempt's course, so a flight of 120 m on a 100 m
            // course counts as 100 m.
            float best = stingy.Max(r => MathF.Min(r.Distance, r.CourseDistance));
            float goal = stingy[0].CourseDistance;
            Console.WriteLine($"without upgrades: {(stingyCleared ? "cleared level 1" : "level 1 not cleared")} in {control} attempts (goal {goal:F0} m, best {best:F0} m, {best / goal:P0} of the way)");
        }
        Speed(simulated, wall);
        if (options.SimulatePlot is { } plotPath)
        {
            File.WriteAllText(plotPath, BalancePlot.Svg(records, $"Distance and goals: {records.Count} attempts, {options.Pilot} pilot, buying {options.Buying}"));
            Console.WriteLine($"plot written: {Path.GetFullPath(plotPath)}");
        }
        return 0;
    }

    /// <summary>The child's side: the attempts as lines, then the seconds simulated.</summary>
    private static int PrintLines(int attempts, CommandLine options, string scratch)
    {
        var simulation = Simulation(options, options.Seed ?? GameRandom.DefaultSeed);
        var records = simulation.Run(attempts, scratch);
        var output = new StringWriter(CultureInfo.InvariantCulture);
        output.WriteLine(AttemptLines.Header);
        foreach (var r in records) output.WriteLine(AttemptLines.Write(r));
        // SimulationChildren recognises this line by its prefix and parses the rest with the
        // invariant culture. Prefix, tab and number format must change on both sides together.
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"#simulated\t{simulation.SimulatedSeconds:R}"));
        Console.Out.Write(output.ToString());
        return 0;
    }

    private static int RunSeeds(int attempts, CommandLine options, (int First, int Last) seeds, Stopwatch wall)
    {
        // These strings go through CommandLine.Parse again in each child, so they must be in the
        // form it accepts. Seed and --attempt-lines are added by SimulationChildren; --seeds must
        // stay out, or it would clash with --seed.
        var childOptions = new List<string> { "--pilot", options.Pilot, "--buy", options.Buying };
        if (options.Upgrades is { } u) childOptions.AddRange(["--upgrades", string.Create(CultureInfo.InvariantCulture, $"{u.Cloth},{u.Stamina},{u.Income}")]);
        if (options.UntilLevel is { } until) childOptions.AddRange(["--until-level", until.ToString(CultureInfo.InvariantCulture)]);
        if (options.Assets is { } assets) childOptions.AddRange(["--assets", assets]);
        IReadOnlyList<AttemptRecord>[] runs;
        double simulated;
        try
        {
            (runs, simulated) = SimulationChildren.Run(attempts, seeds.First, seeds.Last, childOptions);
        }
        catch (InvalidOperationException e)
        {
            // One failed seed ends the command without a report, since medians over the remaining
            // seeds would pass for the full range.
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        Console.WriteLine($"Balance simulation: up to {attempts} attempts from a fresh profile for each of seeds {seeds.First}–{seeds.Last}, pilot {options.Pilot}, buying {Habit(options.Buying)}.");
        Console.WriteLine();
        var report = new BalanceReport(runs);
        Console.Write(report.LevelTable());
        Console.WriteLine();
        Console.Write(report.Summary());
        if (options.Heights) Console.Write(report.HeightTable());
        Speed(simulated, wall);
        if (options.SimulatePlot is { } plotPath)
        {
            // Runs are stored by offset from the first seed, so runs[0] belongs to seeds.First.
            File.WriteAllText(plotPath, BalancePlot.Svg(runs[0], $"Distance and goals: seed {seeds.First}, {runs[0].Count} attempts, {options.Pilot} pilot, buying {options.Buying}"));
            Console.WriteLine($"plot written (seed {seeds.First}): {Path.GetFullPath(plotPath)}");
        }
        return 0;
    }

    private static void Speed(double simulated, Stopwatch wall)
    {
        // The whole process's wall time, the runtime's start-up included.
        double seconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        // With several seeds the simulated time is the sum over the children, so the factor
        // includes the gain from running in parallel: 8 children playing 600 s each in 60 s give
        // 4800 / 60 = 80×.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"speed: {simulated:F0} s of play in {seconds:F1} s of the whole process ({simulated / seconds:F0}× real time; {wall.Elapsed.TotalSeconds:F1} s in the simulation)"));
    }

    private static string Habit(string buying) => buying switch
    {
        "cheapest" => "the cheapest affordable upgrade between attempts",
        "none" => "nothing",
        _ => $"{buying} only",
    };
}
