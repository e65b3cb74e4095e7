using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class BestFlightRibbonTests : GameFlowFixture
{
    private static BestFlightRibbon Ribbon => GameObject.FindObjectOfType<BestFlightRibbon>()!;

    private static Mesh RibbonMesh => Ribbon._line.Renderer.Mesh!;

    // The line's mesh keeps longer arrays than it draws: only the counts in use are the ribbon.
    private static Vector3[] RibbonVertices => RibbonMesh.Vertices[..RibbonMesh.VertexCount];

    private static int[] RibbonTriangles => RibbonMesh.Triangles[..RibbonMesh.IndexCount];

    /// <summary>The ribbon's centre line: the middle of each pair of edge vertices.</summary>
    private static Vector3[] CentreLine()
    {
        var v = RibbonVertices;
        var centres = new Vector3[v.Length / 2];
        for (int i = 0; i < centres.Length; i++) centres[i] = (v[2 * i] + v[2 * i + 1]) / 2;
        return centres;
    }

    private static void AssertSameLine(Vector3[] expected, Vector3[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < 1e-4f, $"point {i}: {actual[i]} where the flight went through {expected[i]}");
    }

    [Fact]
    public void A_best_landing_lays_a_ribbon_along_the_recorded_flight_seen_from_above_and_below()
    {
        Assert.Empty(RibbonTriangles);

        FlyToFail();

        var best = Ribbon._path.Best;
        Assert.True(best.Count > 5, $"{best.Count} points");
        // The first point only gives the strip its direction; every later one is a centre of the ribbon.
        AssertSameLine(best.Skip(1).ToArray(), CentreLine());
        var v = RibbonVertices;
        for (int i = 0; i < v.Length; i += 2)
        {
            Assert.Equal(Ribbon._width, Vector3.Distance(v[i], v[i + 1]), 3);
            Assert.Equal(v[i].Y, v[i + 1].Y, 3);
        }

        // Each face is there twice, once each way round, so the back-face cull never hides the ribbon.
        var t = RibbonTriangles;
        int half = t.Length / 2;
        Assert.Equal((best.Count - 2) * 6, half);
        for (int i = 0; i < half; i += 3)
            Assert.Equal((t[i], t[i + 2], t[i + 1]), (t[half + i], t[half + i + 1], t[half + i + 2]));
    }

    [Fact]
    public void The_ribbon_of_the_best_flight_is_back_after_a_restart_and_gone_once_the_level_is_cleared()
    {
        FlyToFail();
        var line = CentreLine();

        Restart();
        Launch();
        AssertSameLine(line, CentreLine());

        var presenter = Presenter;
        FlyToGoal();
        RunUntilReloaded(presenter);
        Assert.Empty(RibbonTriangles);
        Assert.Empty(Ribbon._path.Best);
    }
}
