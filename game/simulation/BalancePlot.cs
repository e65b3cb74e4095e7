using System.Globalization;
using System.Text;

namespace Windlark.Game.Simulation;

/// <summary>Draws distance per attempt as an SVG chart: one dot per attempt, coloured by level, the goal line on top.</summary>
public static class BalancePlot
{
    private static readonly string[] LevelColors = ["#42A5F5", "#66BB6A", "#FFA726", "#AB47BC", "#EF5350", "#26C6DA", "#8D6E63", "#EC407A"];

    public static string Svg(IReadOnlyList<AttemptRecord> records, string title)
    {
        const int width = 900, height = 480, left = 70, right = 30, top = 50, bottom = 60;
        float maxShare = 1.1f;
        foreach (var r in records) maxShare = MathF.Max(maxShare, r.Distance / r.CourseDistance * 1.05f);
        int n = Math.Max(records.Count, 1);
        double X(int attempt) => left + (attempt - 0.5) / n * (width - left - right);
        double Y(float share) => top + (1 - share / maxShare) * (height - top - bottom);

        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.Append(c, $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{width}\" height=\"{height}\" font-family=\"sans-serif\">\n");
        s.Append(c, $"<rect width=\"{width}\" height=\"{height}\" fill=\"#FAFAFA\"/>\n");
        s.Append(c, $"<text x=\"{width / 2}\" y=\"30\" text-anchor=\"middle\" font-size=\"18\" fill=\"#37474F\">{Escape(title)}</text>\n");
        for (int i = 0; i <= 5; i++)
        {
            float share = maxShare * i / 5;
            s.Append(c, $"<line x1=\"{left}\" x2=\"{width - right}\" y1=\"{Y(share):F1}\" y2=\"{Y(share):F1}\" stroke=\"#E0E0E0\"/>\n");
            s.Append(c, $"<text x=\"{left - 8}\" y=\"{Y(share) + 4:F1}\" text-anchor=\"end\" font-size=\"12\" fill=\"#607D8B\">{share:P0}</text>\n");
        }
        s.Append(c, $"<line x1=\"{left}\" x2=\"{width - right}\" y1=\"{Y(1):F1}\" y2=\"{Y(1):F1}\" stroke=\"#FFB300\" stroke-width=\"2\" stroke-dasharray=\"6 4\"/>\n");
        s.Append(c, $"<text x=\"{width - right}\" y=\"{Y(1) - 6:F1}\" text-anchor=\"end\" font-size=\"12\" fill=\"#FF8F00\">goal</text>\n");
        s.Append(c, $"<text x=\"{width / 2}\" y=\"{height - 15}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\">attempt</text>\n");
        s.Append(c, $"<text x=\"18\" y=\"{height / 2}\" text-anchor=\"middle\" font-size=\"13\" fill=\"#607D8B\" transform=\"rotate(-90 18 {height / 2})\">distance (share of the course)</text>\n");

        var path = new StringBuilder();
        foreach (var r in records)
            path.Append(c, $"{(path.Length == 0 ? "M" : "L")}{X(r.Attempt):F1},{Y(r.Distance / r.CourseDistance):F1} ");
        if (path.Length > 0) s.Append(c, $"<path d=\"{path}\" fill=\"none\" stroke=\"#B0BEC5\" stroke-width=\"1.5\"/>\n");
        foreach (var r in records)
        {
            string color = LevelColors[(r.Level - 1) % LevelColors.Length];
            s.Append(c, $"<circle cx=\"{X(r.Attempt):F1}\" cy=\"{Y(r.Distance / r.CourseDistance):F1}\" r=\"{(r.Cleared ? 6 : 4)}\" fill=\"{color}\"{(r.Cleared ? " stroke=\"#37474F\" stroke-width=\"1.5\"" : "")}/>\n");
        }
        int legendX = left + 10;
        var levels = records.Select(r => r.Level).Distinct().OrderBy(l => l).ToArray();
        foreach (var level in levels)
        {
            s.Append(c, $"<circle cx=\"{legendX}\" cy=\"{height - 38}\" r=\"5\" fill=\"{LevelColors[(level - 1) % LevelColors.Length]}\"/>\n");
            s.Append(c, $"<text x=\"{legendX + 9}\" y=\"{height - 34}\" font-size=\"12\" fill=\"#37474F\">level {level}</text>\n");
            legendX += 75;
        }
        s.Append("</svg>\n");
        return s.ToString();
    }

    private static string Escape(string text) => text.Replace("&", "&amp;").Replace("<", "&lt;").Replace(">", "&gt;");
}
