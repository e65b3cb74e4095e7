using System.Globalization;

namespace Windlark.WindowBench;

/// <summary>
/// Where the game's slow frames come from. Both sides draw the same frames in the same order, so frame by frame the
/// game's time beyond the bare loop's is what the game itself spends: the frames with the most, the phase that took
/// it, and what the game was doing then.
/// </summary>
internal static class FrameComparison
{
    private const int Shown = 10;

    /// <summary>
    /// One frame's milliseconds: in all, and the engine's update, the world's draw, the UI and the present; and the
    /// methods the runtime compiled meanwhile.
    /// </summary>
    public readonly record struct Frame(double Total, double Update, double World, double Ui, double Present, double Compiled);

    /// <param name="game">Each round's frames of the game, the first <paramref name="skipped"/> frames left out.</param>
    /// <param name="bare">Each round's frames of the bare loop, likewise.</param>
    /// <param name="states">What the game was doing at the end of each frame, from the first.</param>
    public static IEnumerable<string> Describe(List<Frame[]> game, List<Frame[]> bare, string[] states, int skipped)
    {
        int count = game.Concat(bare).Min(r => r.Length);
        var g = Enumerable.Range(0, count).Select(i => Median(game, i)).ToArray();
        var b = Enumerable.Range(0, count).Select(i => Median(bare, i)).ToArray();
        var bareP99 = Program.Percentile(b.Select(f => f.Total), 0.99);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"frames over the bare loop's p99 of {bareP99:F2} ms, median over rounds: game {g.Count(f => f.Total > bareP99)}, bare {b.Count(f => f.Total > bareP99)} of {count}");
        // What the game's p99 is made of: its slowest hundredth of frames, each against the same frame of the bare loop.
        var slowest = Enumerable.Range(0, count).OrderByDescending(i => g[i].Total).Take(Math.Max(1, count / 100)).ToArray();
        double Extra(Func<Frame, double> field) => slowest.Average(i => field(g[i]) - field(b[i]));
        yield return string.Create(CultureInfo.InvariantCulture,
            $"the game's slowest {slowest.Length} frames take on average {Extra(f => f.Total):F2} ms beyond the bare loop's same frames: " +
            $"update {Extra(f => f.Update):F2}, world {Extra(f => f.World):F2}, UI {Extra(f => f.Ui):F2}, present {Extra(f => f.Present):F2}");
        // A compiling worker takes a core from the rasteriser: the frames it was busy in set against the rest.
        var compiling = Enumerable.Range(0, count).Where(i => g[i].Compiled > 0).ToArray();
        var quiet = Enumerable.Range(0, count).Except(compiling).ToArray();
        double MeanExtra(int[] frames) => frames.Length == 0 ? 0 : frames.Average(i => g[i].Total - b[i].Total);
        yield return string.Create(CultureInfo.InvariantCulture,
            $"frames in which the runtime compiled methods, median over rounds: {compiling.Length} of {count} ({compiling.Sum(i => g[i].Compiled):F0} methods), " +
            $"on average {MeanExtra(compiling):F2} ms beyond the bare loop, against {MeanExtra(quiet):F2} ms in the rest");
        yield return "the game's frames with the most time beyond the bare loop's (median over rounds, ms):";
        yield return $"{"frame",6} {"game",7} {"bare",7} {"extra",7} {"update",7} {"world",7} {"UI",7} {"present",7} {"jit",5}  state";
        foreach (int i in Enumerable.Range(0, count).OrderByDescending(i => g[i].Total - b[i].Total).Take(Shown))
        {
            int frame = skipped + i + 1;
            string state = frame - 1 < states.Length ? states[frame - 1] : "";
            yield return string.Create(CultureInfo.InvariantCulture,
                $"{frame,6} {g[i].Total,7:F2} {b[i].Total,7:F2} {g[i].Total - b[i].Total,7:F2} {g[i].Update - b[i].Update,7:F2} {g[i].World - b[i].World,7:F2} {g[i].Ui - b[i].Ui,7:F2} {g[i].Present - b[i].Present,7:F2} {g[i].Compiled,5:F0}  {state}");
        }
    }

    private static Frame Median(List<Frame[]> rounds, int i)
    {
        double Of(Func<Frame, double> field) => Program.Percentile(rounds.Select(r => field(r[i])), 0.5);
        return new Frame(Of(f => f.Total), Of(f => f.Update), Of(f => f.World), Of(f => f.Ui), Of(f => f.Present), Of(f => f.Compiled));
    }
}
