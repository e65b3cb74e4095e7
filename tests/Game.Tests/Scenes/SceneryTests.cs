/*
 * Checks the striped ground mesh by its geometry alone: the count and facing of its triangles, its
 * extent and area, then the colour of each stripe's vertices.
 */
using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.Scenes;

public sealed class SceneryTests
{
    /// <summary>
    /// A part stripe counts as a whole one: 125 / 12 is about 10.4, so 11 are expected, and a
    /// ground shorter than one stripe still has one.
    /// </summary>
    [Theory]
    [InlineData(160f, 120f, 12f, 10)]
    [InlineData(160f, 125f, 12f, 11)]
    [InlineData(10f, 5f, 12f, 1)]
    public void The_striped_ground_is_one_upward_quad_per_stripe_covering_the_whole_plane_in_alternating_colours(float width, float length, float stripe, int stripes)
    {
        var mesh = Scenery.StripedGround(width, length, stripe);

        Assert.Equal(stripes * 2, mesh.TriangleCount);
        var t = mesh.Triangles;
        var v = mesh.Vertices;
        for (int i = 0; i < t.Length; i += 3)
        {
            var up = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(up.Y > 0, $"triangle {i / 3} faces down");
        }
        Assert.Equal(-length / 2, v.Min(p => p.Z), 3);
        Assert.Equal(length / 2, v.Max(p => p.Z), 3);
        Assert.Equal(width, v.Max(p => p.X) - v.Min(p => p.X), 3);
        float covered = 0;
        // Half the cross product's length is a triangle's area; with the extent fixed above, the
        // sum shows up gaps or overlaps.
        for (int i = 0; i < t.Length; i += 3) covered += Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]).Length() / 2;
        Assert.Equal(width * length, covered, 1);

        var colors = mesh.Colors!;
        for (int s = 0; s < stripes; s++)
        {
            // Stripe s owns vertices 4s to 4s + 3, unshared, so colours change sharply at its
            // edge.
            Assert.All(Enumerable.Range(s * 4, 4), k => Assert.Equal(colors[s * 4], colors[k]));
            if (s > 0) Assert.NotEqual(colors[(s - 1) * 4], colors[s * 4]);
        }
    }
}
