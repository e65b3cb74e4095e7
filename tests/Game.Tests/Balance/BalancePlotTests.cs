/*
 * Checks BalancePlot's SVG chart and level colours against invented runs of attempts. Run makes
 * the records, BalancePlot.Svg draws them, and Labels reads the drawing back as text boxes. The
 * tests then look for overlaps, missing attempt numbers, goal labels and a legend text. The colour
 * test skips the drawing: it asks BalancePlot.ColorOf directly and measures distances between the
 * RGB values. The helpers are static and hold no changing state, so the tests don't depend on each
 * other's order.
 */
using System.Globalization;
using System.Xml.Linq;
using Windlark.Game.Simulation;
using Xunit;

namespace Windlark.Game.Tests.Balance;

public sealed class BalancePlotTests
{
    private static readonly XNamespace Svg = "http://www.w3.org/2000/svg";

    /// <summary>A run of <paramref name="attempts"/> where each level takes <paramref name="perLevel"/> attempts, the last one clearing it.</summary>
    private static List<AttemptRecord> Run(int attempts, int perLevel)
    {
        var records = new List<AttemptRecord>();
        for (int a = 1; a <= attempts; a++)
        {
            // Integer division groups the attempts: with perLevel 3, attempts 1 to 3 are level 1
            // and attempt 4 opens level 2.
            int level = (a - 1) / perLevel + 1;
            // Goals climb from 190 to 505 over ten levels and then start again, so level 11 has
            // the same goal as level 1.
            float goal = 190 + 35 * ((level - 1) % 10);
            // With perLevel 1 the remainder is always 0 and every attempt clears; with perLevel
            // 1000 none of the runs used here gets as far as a clear.
            bool cleared = a % perLevel == 0;
            // A clear lands 0.2 past the goal. A miss lands between 0.6 and 0.9 of it, closer each
            // time: with perLevel 3 the first two attempts reach 0.7 and 0.8 of the goal.
            records.Add(new AttemptRecord(a, level, cleared ? goal + 0.2f : goal * (0.6f + 0.3f * (a % perLevel) / perLevel), goal, cleared, 1, 100, 10, ""));
        }
        return records;
    }

    private sealed record Label(string Class, string Text, double X0, double X1, double Y0, double Y1);

    /// <summary>
    /// The chart's classed texts as the boxes they cover, measured with DejaVu Sans's advances (the sans-serif that
    /// rsvg and browsers on Linux pick), independently of the chart's own estimate.
    /// </summary>
    private static List<Label> Labels(string svg)
    {
        var labels = new List<Label>();
        foreach (var e in XDocument.Parse(svg).Descendants(Svg + "text"))
        {
            // Text without a class is left out, so neither the overlap check nor the label checks
            // see it.
            if (e.Attribute("class") is not { } cls) continue;
            double x = Number(e, "x"), y = Number(e, "y"), size = Number(e, "font-size");
            double width = e.Value.Sum(ch => char.IsDigit(ch) ? 0.636 : ch == ' ' ? 0.318 : char.IsUpper(ch) ? 0.66 : 0.6) * size;
            // SVG's x is the start, middle or end of the text depending on its anchor. With x 100
            // and width 40, "middle" covers 80 to 120 and "end" covers 60 to 100.
            double x0 = e.Attribute("text-anchor")?.Value switch { "middle" => x - width / 2, "end" => x - width, _ => x };
            // y is the baseline, so the box reaches 0.76 of the font size above it and 0.24 below,
            // one font size in height.
            labels.Add(new Label(cls.Value, e.Value, x0, x0 + width, y - 0.76 * size, y + 0.24 * size));
        }
        return labels;
    }

    private static double Number(XElement e, string name) => double.Parse(e.Attribute(name)!.Value, CultureInfo.InvariantCulture);

    public static TheoryData<int, int> Runs()
    {
        var runs = new TheoryData<int, int>();
        // Nine lengths times four paces give 36 cases. A pace of 1000 exceeds the longest run,
        // which leaves a single uncleared level.
        foreach (int attempts in (int[])[10, 17, 30, 64, 99, 150, 300, 333, 400])
            foreach (int perLevel in (int[])[1, 3, 12, 1000]) runs.Add(attempts, perLevel);
        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void No_two_texts_touch_and_the_attempt_axis_is_numbered_from_start_to_end(int attempts, int perLevel)
    {
        string svg = BalancePlot.Svg(Run(attempts, perLevel), "run");
        var labels = Labels(svg);
        int width = int.Parse(XDocument.Parse(svg).Root!.Attribute("width")!.Value, CultureInfo.InvariantCulture);

        for (int i = 0; i < labels.Count; i++)
        {
            var a = labels[i];
            Assert.True(a.X0 >= 0 && a.X1 <= width, $"'{a.Text}' ({a.Class}) runs off the chart: {a.X0:F0}..{a.X1:F0} of {width}");
            for (int j = i + 1; j < labels.Count; j++)
            {
                var b = labels[j];
                // Sideways the texts need a gap of at least 2: a box ending at 100 clashes with
                // one starting at 101 but not at 102. Vertically they may share an edge.
                bool overlap = a.X0 < b.X1 + 2 && b.X0 < a.X1 + 2 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
                Assert.False(overlap, $"'{a.Text}' ({a.Class}) at {a.X0:F0}..{a.X1:F0} touches '{b.Text}' ({b.Class}) at {b.X0:F0}..{b.X1:F0}");
            }
        }

        var numbers = labels.Where(l => l.Class == "attempt-label").Select(l => int.Parse(l.Text, CultureInfo.InvariantCulture)).ToArray();
        Assert.True(numbers.Length >= Math.Min(attempts, 8), $"only {numbers.Length} attempt numbers for {attempts} attempts");
        // Compares the numbers with their own sorted copy, so they must appear in the SVG in
        // rising order.
        Assert.Equal(numbers.Order(), numbers);
        // Reading the last two numbers is possible because the check above demands at least 8 for
        // the shortest run of 10 attempts.
        int step = numbers[^1] - numbers[^2];
        // The last gap serves as the spacing. Numbers 10, 20, 30 for 35 attempts would pass, since
        // 10 <= 10 and 35 - 30 < 10; for 40 attempts they would fail.
        Assert.True(numbers[0] <= step && attempts - numbers[^1] < step, $"the numbers {string.Join(",", numbers)} leave the start or the end of {attempts} attempts bare");
    }

    [Theory]
    [InlineData(30, 3)]
    [InlineData(300, 30)]
    [InlineData(400, 12)]
    public void Every_level_played_for_a_few_attempts_has_its_goal_labelled_with_its_level_and_distance(int attempts, int perLevel)
    {
        var records = Run(attempts, perLevel);
        var labelled = Labels(BalancePlot.Svg(records, "run")).Where(l => l.Class == "goal-label").Select(l => l.Text).ToHashSet();

        foreach (var level in records.GroupBy(r => r.Level))
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"L{level.Key} {level.First().CourseDistance:F0}"), labelled);
    }

    [Fact]
    public void A_level_every_attempt_still_labels_many_goals_and_says_how_the_colours_repeat()
    {
        var labels = Labels(BalancePlot.Svg(Run(300, 1), "run"));

        // There are 300 levels here, so thinning may drop up to two thirds of the goal labels.
        Assert.True(labels.Count(l => l.Class == "goal-label") >= 100, "thinned to almost nothing");
        Assert.Contains(labels, l => l.Class == "legend" && l.Text.Contains("300 levels", StringComparison.Ordinal));
    }

    [Fact]
    public void Neighbouring_levels_never_share_a_colour_and_a_cycle_of_levels_has_a_colour_each()
    {
        var cycle = Enumerable.Range(1, BalancePlot.DistinctColors).Select(BalancePlot.ColorOf).ToArray();
        Assert.Equal(cycle.Length, cycle.Distinct().Count());
        Assert.True(BalancePlot.DistinctColors >= 20);
        // Runs well past 20 levels so that pairs are compared beyond the first few colours; the
        // last pair is levels 399 and 400.
        for (int level = 1; level < 400; level++)
        {
            var (a, b) = (Rgb(BalancePlot.ColorOf(level)), Rgb(BalancePlot.ColorOf(level + 1)));
            // Straight-line distance in RGB, from 0 to about 441. A difference of exactly 80 in
            // one channel alone would still fail.
            double distance = Math.Sqrt(Math.Pow(a.R - b.R, 2) + Math.Pow(a.G - b.G, 2) + Math.Pow(a.B - b.B, 2));
            Assert.True(distance > 80, $"levels {level} and {level + 1} look alike: {BalancePlot.ColorOf(level)} and {BalancePlot.ColorOf(level + 1)}");
        }
    }

    /// <summary>
    /// Skips the first character and reads three pairs of hex digits: "#ff8000" becomes (255, 128,
    /// 0).
    /// </summary>
    private static (int R, int G, int B) Rgb(string hex) =>
        (Convert.ToInt32(hex[1..3], 16), Convert.ToInt32(hex[3..5], 16), Convert.ToInt32(hex[5..7], 16));
}
