using System.Diagnostics;
using System.Globalization;
using Windlark.Game.Simulation;

namespace Windlark.App;

/// <summary>
/// Runs balance simulations as processes of this program, one a seed, side by side on the machine's cores: each is a
/// world of its own (the engine's state is the process's), and hands its attempts back as lines.
/// </summary>
internal static class SimulationChildren
{
    /// <summary>One run a seed from <paramref name="firstSeed"/> to <paramref name="lastSeed"/>, and the seconds each simulated.</summary>
    /// <exception cref="InvalidOperationException">A simulation's process failed; its error output is in the message.</exception>
    public static (IReadOnlyList<AttemptRecord>[] Runs, double Simulated) Run(int attempts, int firstSeed, int lastSeed, IReadOnlyList<string> options)
    {
        int count = lastSeed - firstSeed + 1;
        var runs = new IReadOnlyList<AttemptRecord>[count];
        var simulated = new double[count];
        var failures = new string?[count];
        Parallel.For(0, count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            (runs[i], simulated[i], failures[i]) = RunOne(attempts, firstSeed + i, options);
        });
        for (int i = 0; i < count; i++)
        {
            if (failures[i] is { } failure) throw new InvalidOperationException($"seed {firstSeed + i}: {failure}");
        }
        return (runs, simulated.Sum());
    }

    private static (IReadOnlyList<AttemptRecord>, double, string?) RunOne(int attempts, int seed, IReadOnlyList<string> options)
    {
        var start = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.FileName = Environment.ProcessPath ?? throw new InvalidOperationException("The program's own path is unknown.");
        // Run from the SDK as `dotnet Windlark.dll`, the program is the assembly the host was given.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(SimulationChildren).Assembly.Location);
        foreach (var a in new[] { "--simulate", attempts.ToString(CultureInfo.InvariantCulture), "--seed", seed.ToString(CultureInfo.InvariantCulture), "--attempt-lines" })
            start.ArgumentList.Add(a);
        foreach (var a in options) start.ArgumentList.Add(a);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("The simulation's process did not start.");
        var errors = child.StandardError.ReadToEndAsync();
        var records = new List<AttemptRecord>();
        double simulated = 0;
        bool begun = false;
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null)
        {
            if (line == AttemptLines.Header) begun = true;
            else if (line.StartsWith("#simulated\t", StringComparison.Ordinal)) simulated = double.Parse(line.AsSpan(11), CultureInfo.InvariantCulture);
            else if (begun) records.Add(AttemptLines.Read(line));
        }
        child.WaitForExit();
        if (child.ExitCode != 0 || !begun) return (records, simulated, $"the simulation's process failed with exit code {child.ExitCode}: {errors.Result.Trim()}");
        return (records, simulated, null);
    }
}
