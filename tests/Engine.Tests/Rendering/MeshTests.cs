/*
 * Builds primitive meshes and checks their geometry by calculation: closed surface, winding,
 * normals, volume and bounds. Make turns a name into a mesh, so the theories pass plain names and
 * failure messages can say which shape broke. The last two tests use small hand-made meshes to pin
 * down when the version rises, when the bounds refresh and when arrays handed over are reused.
 * Throughout, a triangle (a, b, c) faces the way Cross(b - a, c - a) points.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class MeshTests
{
    /// <summary>
    /// The flag says whether normals must point away from the origin. The torus is false because
    /// the inner side of its tube faces the middle: at (0.7, 0, 0) the normal is (-1, 0, 0) and the
    /// dot product -0.7. The plane is absent because its border edges have no neighbour.
    /// </summary>
    public static TheoryData<string, bool> ClosedPrimitives => new()
    {
        { "box", true },
        { "roundedBox", true },
        { "sharpRoundedBox", true },
        { "sphere", true },
        { "capsule", true },
        { "cylinder", true },
        { "cone", true },
        { "torus", false },
    };

    /// <summary>
    /// These sizes are tied to the expected bounds further down, so change both together: the torus
    /// spans 2 × (1 + 0.3) = 2.6 across and 2 × 0.3 = 0.6 in height.
    /// </summary>
    private static Mesh Make(string name) => name switch
    {
        "box" => Mesh.CreateBox(new Vector3(1, 2, 3)),
        "roundedBox" => Mesh.CreateRoundedBox(new Vector3(2, 1, 1.5f), 0.3f, 4),
        "sharpRoundedBox" => Mesh.CreateRoundedBox(new Vector3(1, 1, 1), 0f, 2),
        "sphere" => Mesh.CreateSphere(0.7f, 16),
        "capsule" => Mesh.CreateCapsule(0.5f, 3f, 16),
        "cylinder" => Mesh.CreateCylinder(0.5f, 2f, 12),
        "cone" => Mesh.CreateCone(0.8f, 2.5f, 12),
        "torus" => Mesh.CreateTorus(1f, 0.3f, 20, 12),
        "plane" => Mesh.CreatePlane(4, 6, 3),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// Snaps a position to a 0.0001 grid so that vertices split at a uv seam compare equal despite
    /// float noise: 0.30001 and 0.3 both become 3000.
    /// </summary>
    private static (int, int, int) Key(Vector3 p) =>
        ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));

    [Theory]
    [MemberData(nameof(ClosedPrimitives))]
    public void Closed_primitives_are_watertight_with_consistent_clockwise_winding_and_unit_outward_normals(string name, bool convex)
    {
        var mesh = Make(name);
        var v = mesh.Vertices;
        var tris = mesh.Triangles;

        Assert.Equal(v.Length, mesh.Normals.Length);
        Assert.Equal(v.Length, mesh.Uv.Length);
        Assert.True(tris.Length > 0 && tris.Length % 3 == 0);
        Assert.All(tris, i => Assert.InRange(i, 0, v.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));

        // Watertight and consistently wound: every directed edge (by position, across uv seams) is matched by its reverse exactly once.
        var directed = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (int t = 0; t < tris.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = Key(v[tris[t + e]]);
                var b = Key(v[tris[t + (e + 1) % 3]]);
                // Fails on a triangle with two corners in one place.
                Assert.NotEqual(a, b);
                directed[(a, b)] = directed.GetValueOrDefault((a, b)) + 1;
            }
        }
        foreach (var ((a, b), count) in directed)
        {
            Assert.Equal(1, count);
            Assert.True(directed.ContainsKey((b, a)), $"{name}: edge {a}→{b} has no neighbour");
        }

        for (int t = 0; t < tris.Length; t += 3)
        {
            var (a, b, c) = (tris[t], tris[t + 1], tris[t + 2]);
            var cross = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            // The sum of the corner normals gives the intended front even where smooth shading
            // makes them differ. A triangle with no area gives a dot product of zero and fails
            // too.
            var normal = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(cross, normal) > 0, $"{name}: triangle {t / 3} is not clockwise seen from its front");
        }

        // Normals rebuilt from the winding agree with the generated ones.
        var generated = mesh.Normals;
        mesh.RecalculateNormals();
        // A vertex that no triangle uses has no faces to rebuild a normal from, so it is skipped.
        // Between unit normals, 0.5 allows just under 60 degrees of difference.
        var used = new HashSet<int>(tris);
        foreach (int i in used) Assert.True(Vector3.Dot(generated[i], mesh.Normals[i]) > 0.5f, $"{name}: rebuilt normal {i} disagrees");

        if (convex)
        {
            for (int i = 0; i < v.Length; i++) Assert.True(Vector3.Dot(generated[i], v[i]) > 0, $"{name}: normal {i} points inwards");
        }

        // Signed volume: positive when the clockwise fronts face outwards.
        float volume = 0;
        // Each triangle forms a tetrahedron with the origin, and the signed sixths add up to the
        // enclosed volume, 6 for the 1 × 2 × 3 box. This also catches a torus turned inside out,
        // which the convex check skips.
        for (int t = 0; t < tris.Length; t += 3) volume += Vector3.Dot(v[tris[t]], Vector3.Cross(v[tris[t + 1]], v[tris[t + 2]])) / 6f;
        Assert.True(volume > 0, $"{name}: volume {volume}");
    }

    [Theory]
    [InlineData("box", 1, 2, 3)]
    [InlineData("roundedBox", 2, 1, 1.5f)]
    [InlineData("sphere", 1.4f, 1.4f, 1.4f)]
    [InlineData("capsule", 1, 3, 1)]
    [InlineData("cylinder", 1, 2, 1)]
    [InlineData("cone", 1.6f, 2.5f, 1.6f)]
    [InlineData("torus", 2.6f, 0.6f, 2.6f)]
    [InlineData("plane", 4, 0, 6)]
    public void Bounds_match_the_requested_size_around_the_origin(string name, float x, float y, float z)
    {
        var b = Make(name).Bounds;
        Assert.Equal(x, b.Size.X, 2);
        Assert.Equal(y, b.Size.Y, 2);
        Assert.Equal(z, b.Size.Z, 2);
        Assert.Equal(0f, b.Center.Length(), 2);
    }

    [Fact]
    public void The_plane_faces_up_and_winds_clockwise_seen_from_above()
    {
        var mesh = Make("plane");
        Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Triangles.Length; t += 3)
        {
            var cross = Vector3.Cross(v[mesh.Triangles[t + 1]] - v[mesh.Triangles[t]], v[mesh.Triangles[t + 2]] - v[mesh.Triangles[t]]);
            Assert.True(cross.Y > 0);
        }
    }

    [Fact]
    public void Edits_bump_the_version_and_refresh_the_bounds_and_normals()
    {
        // Going up Y and then out along X gives a cross product of (0, 0, -1), hence the -Z
        // normals expected below.
        var mesh = new Mesh("tri")
        {
            Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0) },
            Triangles = new[] { 0, 1, 2 },
        };
        int version = mesh.Version;
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > version);
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);

        // Writing into the array bypasses the property setter, so MarkChanged has to announce the
        // edit. The bounds were read above, so a stale result would show here.
        mesh.Vertices[1] = new Vector3(0, 4, 0);
        version = mesh.Version;
        mesh.MarkChanged();
        Assert.True(mesh.Version > version);
        Assert.Equal(4f, mesh.Bounds.Size.Y);
        Assert.Throws<ArgumentException>(() => mesh.Triangles = new[] { 0, 1 });
    }

    [Fact]
    public void Kept_buffers_are_drawn_up_to_their_counts_and_rewritten_in_place()
    {
        // Room for two triangles; the second vertex pair beyond the count is far away and must not count.
        var vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(50, 50, 50), new Vector3(60, 60, 60) };
        var normals = new Vector3[vertices.Length];
        var triangles = new[] { 0, 1, 2, 3, 4, 3 };
        var mesh = new Mesh("kept");
        int version = mesh.Version;

        mesh.SetBuffers(vertices, normals, 3, triangles, 3);
        mesh.RecalculateNormals();

        Assert.True(mesh.Version > version);
        Assert.Equal((3, 3, 1), (mesh.VertexCount, mesh.IndexCount, mesh.TriangleCount));
        Assert.Equal(new Vector3(1, 1, 0), mesh.Bounds.Size);
        Assert.Same(normals, mesh.Normals);
        Assert.All(normals[..3], n => Assert.Equal(-Vector3.UnitZ, n));
        // The entry past the vertex count stays zero: the rebuild stops at the count, not at the
        // array's end.
        Assert.Equal(Vector3.Zero, normals[3]);

        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetBuffers(vertices, normals, 6, triangles, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetBuffers(vertices, new Vector3[2], 3, triangles, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => mesh.SetBuffers(vertices, normals, 3, triangles, 9));
        // Four indices fit the array but make no whole triangles. Assert.Throws wants the exact
        // type, so ArgumentOutOfRangeException would not pass here.
        Assert.Throws<ArgumentException>(() => mesh.SetBuffers(vertices, normals, 3, triangles, 4));

        // Arrays given whole count whole again.
        mesh.Vertices = new[] { new Vector3(0, 0, 0), new Vector3(0, 2, 0), new Vector3(2, 0, 0), new Vector3(2, 2, 0) };
        mesh.Triangles = new[] { 0, 1, 2, 1, 3, 2 };
        Assert.Equal((4, 6), (mesh.VertexCount, mesh.IndexCount));
        mesh.RecalculateNormals();
        Assert.NotSame(normals, mesh.Normals);
    }
}
