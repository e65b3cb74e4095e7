using System.Globalization;

namespace Windlark.Game.Simulation;

/// <summary>
/// What the designer reads off several simulated sessions (one a seed) of the same pilot and buying habit: per
/// level the attempts it took (median, fewest, most), the attempts to clear a level in all, how long attempts last,
/// how much of a flight sits at the height ceiling, and which of a level's elements flights seldom meet.
/// </summary>
public sealed class BalanceReport
{
    private readonly IReadOnlyList<IReadOnlyList<AttemptRecord>> _runs;

    public BalanceReport(IReadOnlyList<IReadOnlyList<AttemptRecord>> runs)
    {
        if (runs.Count == 0) throw new ArgumentException("A report needs at least one run.", nameof(runs));
        _runs = runs;
    }

    /// <summary>Attempts spent on <paramref name="level"/> in each run that cleared it.</summary>
    public IReadOnlyList<int> AttemptsToClear(int level) =>
        _runs.Select(r => BalanceSimulation.Levels(r).FirstOrDefault(l => l.Level == level && l.Cleared)?.Attempts).OfType<int>().ToArray();

    /// <summary>In each run, the attempts played until <paramref name="level"/> was cleared, that attempt included; null where it never was.</summary>
    public IReadOnlyList<int?> AttemptsToClearAll(int level) =>
        _runs.Select(r => r.FirstOrDefault(a => a.Level == level && a.Cleared) is { } clear ? clear.Attempt : (int?)null).ToArray();

    public IEnumerable<AttemptRecord> Attempts => _runs.SelectMany(r => r);

    /// <summary>Per level: its goal, the attempts it took (median, fewest, most over the runs that cleared it, and how many did), and the median upgrades at the clear.</summary>
    public string LevelTable()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        w.WriteLine($"{"level",5} {"goal",7} {"median",6} {"min",4} {"max",4} {"cleared",8} {"secs",5} {"cloth",5} {"stam",5} {"inc",5}  seldom met (< 20 % of its attempts)");
        int last = Attempts.Max(a => a.Level);
        for (int level = 1; level <= last; level++)
        {
            var here = Attempts.Where(a => a.Level == level).ToArray();
            if (here.Length == 0) continue;
            var counts = AttemptsToClear(level);
            var clears = _runs.Select(r => r.FirstOrDefault(a => a.Level == level && a.Cleared)).OfType<AttemptRecord>().ToArray();
            string Med(Func<AttemptRecord, int> pick) => clears.Length == 0 ? "-" : Median(clears.Select(pick)).ToString("0.#", CultureInfo.InvariantCulture);
            string attempts = counts.Count == 0 ? $"{"-",6} {"-",4} {"-",4}" : string.Create(CultureInfo.InvariantCulture, $"{Median(counts),6:0.#} {counts.Min(),4} {counts.Max(),4}");
            w.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level,5} {here[0].CourseDistance,5:F0} m {attempts} {counts.Count + "/" + _runs.Count,8} {Median(here.Select(a => a.Seconds)),5:F1} {Med(a => a.Upgrades.Cloth),5} {Med(a => a.Upgrades.Stamina),5} {Med(a => a.Upgrades.Income),5}  {string.Join(' ', SeldomMet(here))}"));
        }
        return w.ToString();
    }

    /// <summary>The elements of a level's course met in fewer than a fifth of its attempts.</summary>
    public static IEnumerable<string> SeldomMet(IReadOnlyList<AttemptRecord> attemptsOnLevel)
    {
        if (attemptsOnLevel.Count == 0) yield break;
        foreach (var element in attemptsOnLevel[0].Elements)
        {
            int met = attemptsOnLevel.Count(a => a.Met.Contains(element));
            if (met < 0.2 * attemptsOnLevel.Count) yield return string.Create(CultureInfo.InvariantCulture, $"{element}({met}/{attemptsOnLevel.Count})");
        }
    }

    /// <summary>Per level, the median height of its flights every 20 m, where they got that far: where to place what flights should meet.</summary>
    public string HeightTable()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        int last = Attempts.Max(a => a.Level);
        for (int level = 1; level <= last; level++)
        {
            var here = Attempts.Where(a => a.Level == level).ToArray();
            if (here.Length == 0) continue;
            w.Write(string.Create(CultureInfo.InvariantCulture, $"level {level,3}:"));
            int every = (int)(20 / BalanceSimulation.HeightStep);
            for (int i = 0; ; i += every)
            {
                var at = here.Where(a => a.Heights.Count > i).Select(a => a.Heights[i]).ToArray();
                if (at.Length < here.Length / 5 || at.Length == 0) break;
                w.Write(string.Create(CultureInfo.InvariantCulture, $" {i * BalanceSimulation.HeightStep:F0}:{Median(at):F0}"));
            }
            w.WriteLine();
        }
        return w.ToString();
    }

    /// <summary>The lines under the table: reaching levels, attempt length, the ceiling, perfect take-offs.</summary>
    public string Summary()
    {
        var w = new StringWriter(CultureInfo.InvariantCulture);
        foreach (int level in new[] { 10, 20, 30 })
        {
            var reach = AttemptsToClearAll(level);
            int got = reach.Count(r => r is not null);
            string text = got == 0 ? "no run" : string.Create(CultureInfo.InvariantCulture, $"median {Median(reach.OfType<int>()):0.#}, {reach.OfType<int>().Min()}–{reach.OfType<int>().Max()}, in {got} of {_runs.Count} runs");
            w.WriteLine($"attempts to clear level {level}: {text}");
        }
        var all = Attempts.ToArray();
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"attempt length: median {Median(all.Select(a => a.Seconds)):F1} s (shortest {all.Min(a => a.Seconds):F1} s, longest {all.Max(a => a.Seconds):F1} s)"));
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flight at the height ceiling: most {all.Max(a => a.CeilingShare):P1} of an attempt, {all.Count(a => a.CeilingShare > 0.1f)} attempts over 10 %"));
        w.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"distance flown: median {Median(all.Select(a => a.Distance)):F1} m, mean {all.Average(a => a.Distance):F1} m"));
        w.WriteLine(string.Create(CultureInfo.InvariantCulture, $"perfect take-offs: {all.Count(a => a.Perfect) / (double)all.Length:P0} of {all.Length} attempts"));
        return w.ToString();
    }

    public static double Median(IEnumerable<int> values) => Median(values.Select(v => (double)v));

    public static double Median(IEnumerable<float> values) => Median(values.Select(v => (double)v));

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return double.NaN;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }
}
