using System.Text.RegularExpressions;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>How the window backend brings a mesh's GPU copy up to date, drawn under a virtual display.</summary>
public sealed class MeshRewriteTests
{
    [Fact]
    public void A_mesh_rewritten_within_its_arrays_keeps_its_gpu_buffers_and_draws_the_new_shape_and_a_grown_one_draws_too()
    {
        var (exitCode, output) = WindowProcess.Run(WindowProcess.Assembly("tests/WindowSmoke", "Windlark.WindowSmoke"), ["--mesh-rewrite"]);
        Assert.True(exitCode == 0, $"The mesh check exited with {exitCode}.\n{output}");

        // Columns from left to right at two heights: a quad on the left, then two on the right in the same arrays,
        // then three bands in larger arrays.
        Assert.Equal("11000 11000", Covers(output, "first"));
        Assert.Equal("00011 00011", Covers(output, "rewritten"));
        Assert.Equal("10101 10101", Covers(output, "grown"));

        var first = Ids(output, "first");
        Assert.DoesNotContain(0u, first);
        Assert.Equal(first, Ids(output, "rewritten"));
        Assert.DoesNotContain(0u, Ids(output, "grown"));
    }

    private static string Covers(string output, string stage)
    {
        var match = Regex.Match(output, $@"^mesh-{stage}-covers: ([01]{{5}} [01]{{5}})\r?$", RegexOptions.Multiline);
        Assert.True(match.Success, $"The mesh check did not draw its {stage} shape.\n{output}");
        return match.Groups[1].Value;
    }

    /// <summary>The vertex array and the position, normal and index buffers.</summary>
    private static uint[] Ids(string output, string stage)
    {
        var match = Regex.Match(output, $@"^mesh-{stage}-ids: (\d+) (\d+) (\d+) (\d+)\r?$", RegexOptions.Multiline);
        Assert.True(match.Success, $"The mesh check printed no buffer ids for its {stage} shape.\n{output}");
        return [.. match.Groups.Values.Skip(1).Select(g => uint.Parse(g.Value, System.Globalization.CultureInfo.InvariantCulture))];
    }
}
