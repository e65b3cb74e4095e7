/*
 * Builds the whole chart in Svg as one string in paint order: background, grid, goal lines, the
 * path joining the attempts, dots and legend, so later shapes cover earlier ones. The local
 * functions X and Y turn attempts and metres into pixels, on a scale fixed by a first pass over
 * the records. They expect records in attempt order, numbered from 1. An empty list still gives a
 * grid with its labels.
 */
using System.Globalization;
using System.Text;

namespace Windlark.Game.Simulation;

/// <summary>
/// Draws distance per attempt as an SVG chart: one dot per attempt in metres, coloured by level, and each level's goal
/// as a step of the dashed goal line over the attempts played on it, labelled with the level and its distance.
/// </summary>
public static class BalancePlot
{
    private static readonly string[] LevelColors = ["#42A5F5", "#66BB6A", "#FFA726", "#AB47BC", "#EF5350", "#26C6DA", "#8D6E63", "#EC407A", "#7E57C2", "#9CCC65"];

    public static string Svg(IReadOnlyList<AttemptRecord> records, string title)
    {
        const int width = 900, height = 480, left = 70, right = 30, top = 50, bottom = 60;
        float maxDistance = 100f;
        // The scale covers at least 100 m and leaves 8 % above the farthest flight or goal: 500 m
        // gives 540 m.
        foreach (var r in records) maxDistance = MathF.Max(maxDistance, MathF.Max(r.Distance, r.CourseDistance) * 1.08f);
        float gridStep = NiceStep(maxDistance / 5);
        int n = Math.Max(records.Count, 1);
        // Each attempt sits in the middle of an equal column: with 10 attempts over 800 pixels,
        // attempt 1 is at 110 and attempt 10 at 830.
        double X(double attempt) => left + (attempt - 0.5) / n * (width - left - right);
        // SVG's y grows downwards, so 0 m lands at 420 and maxDistance at 50.
        double Y(float metres) => top + (1 - metres / maxDistance) * (height - top - bottom);

        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-family=\"sans-serif\">\n");
        s.Append(c, $"<rect width=\"{width}\" height=\"{height}\" fill=\"#FAFAFA\"/>\n");
        s.Append(c, $"<text x=\"{width / 2}\" y=\"30\" text-anchor=\"middle\" font-size=\"18\" fill=\"#37474F\">{Escape(title)}</text>\n");
        for (float m = 0; m <= maxDistance; m += gridStep)
        {
            s.Append(c, $"<line x1=\"{left}\" x2=\"{width - right}\" y1=\"{Y(m):F1}\" y2=\"{Y(m):F1}\" stroke=\"#E0E0E0\"/>\n");
            s.Append(c, $"<text x=\"{left - 8}\" y=\"{Y(m) + 4:F1}\" text-anchor=\"end\" font-size=\"12\" fill=\"#607D8B\">{m:F0} m</text>\n");
        }
        s.Append(c, $"<text x=\"{width / 2}\" y=\"{height - 15}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\">attempt</text>\n");
        s.Append(c, $"<text x=\"18\" y=\"{height / 2}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\" transform=\"rotate(-90 18 {height / 2})\">distance flown</text>\n");

        // Each level's goal over the attempts played on it, so a level's length and the flights at it read together.
        int first = 0;
        for (int i = 0; i < records.Count; i++)
        {
            // Only the last attempt of an unbroken run on one level draws the goal; first still
            // marks where that run began.
            if (i < records.Count - 1 && records[i + 1].Level == records[i].Level) continue;
            var r = records[i];
            // Half an attempt on either side reaches the column edges, so neighbouring levels'
            // lines meet without a gap.
            double x1 = X(records[first].Attempt - 0.5), x2 = X(r.Attempt + 0.5), y = Y(r.CourseDistance);
            s.Append(c, $"<line x1=\"{x1:F1}\" x2=\"{x2:F1}\" y1=\"{y:F1}\" y2=\"{y:F1}\" stroke=\"{ColorOf(r.Level)}\" stroke-width=\"2\" stroke-dasharray=\"6 3\"/>\n");
            s.Append(c, $"<text x=\"{(x1 + x2) / 2:F1}\" y=\"{y - 6:F1}\" text-anchor=\"middle\" font-size=\"10\" fill=\"#455A64\">L{r.Level} {r.CourseDistance:F0}</text>\n");
            first = i + 1;
        }

        var path = new StringBuilder();
        foreach (var r in records)
            path.Append(c, $"{(path.Length == 0 ? "M" : "L")}{X(r.Attempt):F1},{Y(Shown(r)):F1} ");
        if (path.Length > 0) s.Append(c, $"<path d=\"{path}\" fill=\"none\" stroke=\"#B0BEC5\" stroke-width=\"1.5\"/>\n");
        foreach (var r in records)
        {
            s.Append(c, $"<circle cx=\"{X(r.Attempt):F1}\" cy=\"{Y(Shown(r)):F1}\" r=\"{(r.Cleared ? 6 : 4)}\" fill=\"{ColorOf(r.Level)}\"{(r.Cleared ? " stroke=\"#37474F\" stroke-width=\"1.5\"" : "")}/>\n");
        }
        int legendX = left + 10;
        var levels = records.Select(r => r.Level).Distinct().OrderBy(l => l).Take(10).ToArray();
        foreach (var level in levels)
        {
            s.Append(c, $"<circle cx=\"{legendX}\" cy=\"{height - 38}\" r=\"5\" fill=\"{ColorOf(level)}\"/>\n");
            s.Append(c, $"<text x=\"{legendX + 9}\" y=\"{height - 34}\" font-size=\"12\" fill=\"#37474F\">level {level}</text>\n");
            legendX += 75;
        }
        s.Append("</svg>\n");
        return s.ToString();
    }

    // A flight that reaches the goal ends on it; one past the goal's front is drawn at the goal.
    private static float Shown(AttemptRecord r) => r.Cleared ? r.CourseDistance : r.Distance;

    /// <summary>
    /// Levels count from 1, as 0 would give index -1; level 11 takes level 1's colour again.
    /// </summary>
    private static string ColorOf(int level) => LevelColors[(level - 1) % LevelColors.Length];

    /// <summary>
    /// Rounds to 1, 2, 5 or 10 times a power of ten: 108 gives 100 and 40 gives 50. The logarithm
    /// needs a positive rough; Svg's minimum scale makes it at least 20.
    /// </summary>
    private static float NiceStep(float rough)
    {
        float magnitude = MathF.Pow(10, MathF.Floor(MathF.Log10(rough)));
        float f = rough / magnitude;
        return (f < 1.5f ? 1 : f < 3.5f ? 2 : f < 7.5f ? 5 : 10) * magnitude;
    }

    /// <summary>
    /// The ampersand goes first, or it would escape those the other replacements add.
    /// </summary>
    private static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
