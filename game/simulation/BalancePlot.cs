using System.Globalization;
using System.Text;

namespace Windlark.Game.Simulation;

/// <summary>
/// Draws distance per attempt as an SVG chart: one dot per attempt in metres, coloured by level, and each level's goal
/// as a step of the dashed goal line over the attempts played on it, labelled with the level and its distance.
/// </summary>
/// <remarks>
/// A run may be ten attempts or several hundred, on one level or a new level every attempt, so nothing here counts on
/// room: the chart widens with the attempts up to a limit, the attempt axis numbers every attempt, or every second,
/// fifth, tenth… as the numbers' width allows (the first attempt too where it has room), and a goal label is written
/// only where it clears every label already written, the levels played longest choosing first. Texts carry a class
/// (<c>attempt-label</c>, <c>goal-label</c>, <c>legend</c>) so that a reader of the file can find them.
/// </remarks>
public static class BalancePlot
{
    public const int Height = 540;

    /// <summary>Average glyph width over the font size for the chart's sans-serif digits and letters, a little generous.</summary>
    public const double GlyphWidth = 0.6;

    private const int Left = 70, Right = 30, Top = 50, Bottom = 120;
    // Below the axis: its numbers, its name, then up to two rows of the legend and its note.
    private const int LegendTop = 60, LegendRow = 19;
    private const int AxisFont = 11, GoalFont = 10, LegendFont = 12;

    /// <summary>Hues in an order that puts neighbours far apart on the colour wheel (5 is prime to 12, so every hue comes once).</summary>
    private const int Hues = 12, HueStride = 5;

    /// <summary>Levels with colours of their own; after that the colours come round again, and the goal labels tell them apart.</summary>
    public const int DistinctColors = 2 * Hues;

    public static string Svg(IReadOnlyList<AttemptRecord> records, string title)
    {
        int n = Math.Max(records.Count, 1);
        int plotWidth = Math.Clamp(n * 5, 800, 1600);
        int width = Left + plotWidth + Right;
        float maxDistance = 100f;
        foreach (var r in records) maxDistance = MathF.Max(maxDistance, MathF.Max(r.Distance, r.CourseDistance) * 1.08f);
        float gridStep = NiceStep(maxDistance / 5);
        double perAttempt = (double)plotWidth / n;
        double X(double attempt) => Left + (attempt - 0.5) * perAttempt;
        double Y(float metres) => Top + (1 - metres / maxDistance) * (Height - Top - Bottom);
        double axisY = Y(0);

        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{Height}\" font-family=\"sans-serif\">\n");
        s.Append(c, $"<rect width=\"{width}\" height=\"{Height}\" fill=\"#FAFAFA\"/>\n");
        s.Append(c, $"<text x=\"{width / 2}\" y=\"30\" text-anchor=\"middle\" font-size=\"18\" fill=\"#37474F\">{Escape(title)}</text>\n");
        for (float m = 0; m <= maxDistance; m += gridStep)
        {
            s.Append(c, $"<line x1=\"{Left}\" x2=\"{width - Right}\" y1=\"{Y(m):F1}\" y2=\"{Y(m):F1}\" stroke=\"#E0E0E0\"/>\n");
            s.Append(c, $"<text x=\"{Left - 8}\" y=\"{Y(m) + 4:F1}\" text-anchor=\"end\" font-size=\"12\" fill=\"#607D8B\">{m:F0} m</text>\n");
        }

        // Attempt numbers at a round step wide enough for the longest number, always starting from the first attempt.
        int last = records.Count > 0 ? records[^1].Attempt : 1;
        double labelRoom = (Digits(last) * GlyphWidth * AxisFont) + 10;
        int step = AttemptStep(labelRoom / perAttempt);
        for (int a = (step - 1) * perAttempt >= labelRoom ? 1 : step; a <= last; a = a == 1 && step > 1 ? step : a + step)
        {
            double x = X(a);
            s.Append(c, $"<line x1=\"{x:F1}\" x2=\"{x:F1}\" y1=\"{axisY:F1}\" y2=\"{axisY + 4:F1}\" stroke=\"#90A4AE\"/>\n");
            s.Append(c, $"<text class=\"attempt-label\" x=\"{x:F1}\" y=\"{axisY + 16:F1}\" text-anchor=\"middle\" font-size=\"{AxisFont}\" fill=\"#607D8B\">{a}</text>\n");
        }
        s.Append(c, $"<text x=\"{Left + plotWidth / 2}\" y=\"{axisY + 34:F1}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\">attempt</text>\n");
        s.Append(c, $"<text x=\"18\" y=\"{Height / 2}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\" transform=\"rotate(-90 18 {Height / 2})\">distance flown</text>\n");

        // Each level's goal over the attempts played on it, so a level's length and the flights at it read together.
        var goals = new List<(int Level, float Goal, double X1, double X2)>();
        int first = 0;
        for (int i = 0; i < records.Count; i++)
        {
            if (i < records.Count - 1 && records[i + 1].Level == records[i].Level) continue;
            var r = records[i];
            double x1 = X(records[first].Attempt - 0.5), x2 = X(r.Attempt + 0.5), y = Y(r.CourseDistance);
            s.Append(c, $"<line x1=\"{x1:F1}\" x2=\"{x2:F1}\" y1=\"{y:F1}\" y2=\"{y:F1}\" stroke=\"{ColorOf(r.Level)}\" stroke-width=\"2\" stroke-dasharray=\"{(x2 - x1 < 12 ? "3 1.5" : "6 3")}\"/>\n");
            goals.Add((r.Level, r.CourseDistance, x1, x2));
            first = i + 1;
        }

        var path = new StringBuilder();
        foreach (var r in records)
            path.Append(c, $"{(path.Length == 0 ? "M" : "L")}{X(r.Attempt):F1},{Y(Shown(r)):F1} ");
        if (path.Length > 0) s.Append(c, $"<path d=\"{path}\" fill=\"none\" stroke=\"#B0BEC5\" stroke-width=\"{(perAttempt < 6 ? 1 : 1.5)}\"/>\n");
        double dot = Math.Clamp(perAttempt * 0.3, 1.8, 4);
        foreach (var r in records)
        {
            s.Append(c, $"<circle cx=\"{X(r.Attempt):F1}\" cy=\"{Y(Shown(r)):F1}\" r=\"{(r.Cleared ? dot + 2 : dot):F1}\" fill=\"{ColorOf(r.Level)}\"{(r.Cleared ? $" stroke=\"#37474F\" stroke-width=\"{(perAttempt < 6 ? 1 : 1.5)}\"" : "")}/>\n");
        }

        WriteGoalLabels(s, goals, Y, width);
        WriteLegend(s, records, width);
        s.Append("</svg>\n");
        return s.ToString();
    }

    /// <summary>
    /// Labels each goal line above its middle, or below it when above is taken, and leaves out a label that would
    /// touch another; the levels played on for more attempts choose first, then the earlier ones.
    /// </summary>
    private static void WriteGoalLabels(StringBuilder s, List<(int Level, float Goal, double X1, double X2)> goals, Func<float, double> y, int width)
    {
        var c = CultureInfo.InvariantCulture;
        var taken = new List<(double X0, double X1, double Y0, double Y1)>();
        var order = goals.Select((g, i) => (g, i)).OrderByDescending(t => t.g.X2 - t.g.X1).ThenBy(t => t.i);
        foreach (var (g, _) in order)
        {
            string text = string.Create(c, $"L{g.Level} {g.Goal:F0}");
            double w = text.Length * GlyphWidth * GoalFont, x = Math.Clamp((g.X1 + g.X2) / 2, Left + w / 2, width - Right - w / 2);
            foreach (double baseline in (ReadOnlySpan<double>)[y(g.Goal) - 5, y(g.Goal) + 5 + GoalFont])
            {
                var box = (x - w / 2 - 2, x + w / 2 + 2, baseline - GoalFont, baseline + 2);
                if (taken.Any(t => t.X0 < box.Item2 && box.Item1 < t.X1 && t.Y0 < box.Item4 && box.Item3 < t.Y1)) continue;
                taken.Add(box);
                // A halo of the background keeps the label readable over the dots and lines it crosses.
                s.Append(c, $"<text class=\"goal-label\" x=\"{x:F1}\" y=\"{baseline:F1}\" text-anchor=\"middle\" font-size=\"{GoalFont}\" fill=\"{TextColorOf(g.Level)}\" stroke=\"#FAFAFA\" stroke-width=\"3\" paint-order=\"stroke\">{text}</text>\n");
                break;
            }
        }
    }

    /// <summary>
    /// One entry a level, named as the goal labels name it, in rows under the axis; with more levels than colours, a
    /// line under them says that the colours come round and the goal labels tell the levels apart.
    /// </summary>
    private static void WriteLegend(StringBuilder s, IReadOnlyList<AttemptRecord> records, int width)
    {
        var c = CultureInfo.InvariantCulture;
        var levels = records.Select(r => r.Level).Distinct().OrderBy(l => l).ToArray();
        const double entry = 46;
        int perRow = Math.Max(1, (int)((width - Left - Right) / entry));
        int shown = Math.Min(levels.Length, Math.Min(DistinctColors, 2 * perRow));
        double y = Height - Bottom + LegendTop;
        for (int i = 0; i < shown; i++)
        {
            double x = Left + 6 + i % perRow * entry, row = y + i / perRow * LegendRow;
            s.Append(c, $"<circle cx=\"{x:F0}\" cy=\"{row - 4:F0}\" r=\"5\" fill=\"{ColorOf(levels[i])}\"/>\n");
            s.Append(c, $"<text class=\"legend\" x=\"{x + 9:F0}\" y=\"{row:F0}\" font-size=\"{LegendFont}\" fill=\"#37474F\">L{levels[i]}</text>\n");
        }
        if (levels.Length > shown)
        {
            double row = y + ((shown - 1) / perRow + 1) * LegendRow;
            string note = string.Create(c, $"{levels.Length} levels; the colours come round every {DistinctColors}: the goal labels name each level and its goal (L5 330: level 5, goal 330 m)");
            s.Append(c, $"<text class=\"legend\" x=\"{Left}\" y=\"{row:F0}\" font-size=\"{LegendFont}\" fill=\"#607D8B\">{Escape(note)}</text>\n");
        }
    }

    // A flight that reaches the goal ends on it; one past the goal's front is drawn at the goal.
    private static float Shown(AttemptRecord r) => r.Cleared ? r.CourseDistance : r.Distance;

    /// <summary>
    /// A level's colour: twelve hues in turn, the first twelve levels in deeper shades and the next twelve in lighter
    /// ones, then round again; neighbouring levels never share a hue.
    /// </summary>
    public static string ColorOf(int level) => Hsl(level, deep: 0.42, light: 0.62);

    // The same hue, darker, so a label on the light background reads whatever its level's shade.
    private static string TextColorOf(int level) => Hsl(level, deep: 0.30, light: 0.36);

    private static string Hsl(int level, double deep, double light)
    {
        int index = ((level - 1) % DistinctColors + DistinctColors) % DistinctColors;
        double hue = (index % Hues) * HueStride % Hues * (360.0 / Hues);
        double l = index < Hues ? deep : light;
        const double saturation = 0.7;
        double chroma = (1 - Math.Abs(2 * l - 1)) * saturation;
        double h = hue / 60, second = chroma * (1 - Math.Abs(h % 2 - 1));
        var (r, g, b) = (int)h switch
        {
            0 => (chroma, second, 0.0),
            1 => (second, chroma, 0.0),
            2 => (0.0, chroma, second),
            3 => (0.0, second, chroma),
            4 => (second, 0.0, chroma),
            _ => (chroma, 0.0, second),
        };
        double m = l - chroma / 2;
        return string.Create(CultureInfo.InvariantCulture, $"#{To255(r + m):X2}{To255(g + m):X2}{To255(b + m):X2}");
    }

    private static int To255(double v) => (int)Math.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>The smallest of 1, 2, 5, 10, 20, 50, 100… attempts that is at least <paramref name="rough"/>.</summary>
    private static int AttemptStep(double rough)
    {
        for (int magnitude = 1; ; magnitude *= 10)
        {
            foreach (int f in (ReadOnlySpan<int>)[1, 2, 5])
            {
                if (f * magnitude >= rough) return f * magnitude;
            }
        }
    }

    private static int Digits(int value) => value.ToString(CultureInfo.InvariantCulture).Length;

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
