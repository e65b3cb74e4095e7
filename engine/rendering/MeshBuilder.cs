/*
 * Accumulates vertices in parallel lists and triangles as indices into them, then copies both into
 * a Mesh. Vertices must be added before the triangles that name them, because Triangle reads their
 * positions and normals to choose the winding; Quad and Grid both end up there.
 */
using System.Numerics;

namespace Windlark.Engine;

/// <summary>Collects vertices and triangles for the procedural primitives.</summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();

    /// <summary>
    /// Returns the new vertex's index for use in Triangle and Quad. The normal may have any length
    /// but zero, which would normalize to NaN.
    /// </summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle wound clockwise as seen from the side its vertex normals face; drops slivers of no area.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = _positions[a];
        var cross = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        // The cross product's length is twice the area, so anything under about 5e-8 square units
        // goes; its vertices stay in the lists.
        if (cross.LengthSquared() < 1e-14f) return;
        var normal = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, normal) < 0) (b, c) = (c, b);
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>
    /// Corners go around the outline. Each half is tested separately, so a quad with two coinciding
    /// neighbours still yields one triangle.
    /// </summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A grid of (columns+1)×(rows+1) vertices from <paramref name="point"/>, stitched into quads.</summary>
    public void Grid(int columns, int rows, Func<float, float, (Vector3 Position, Vector3 Normal)> point)
    {
        // Offsets the indices past vertices added earlier. Both counts must be at least 1, as they
        // are divisors below.
        int start = _positions.Count;
        for (int r = 0; r <= rows; r++)
        {
            for (int c = 0; c <= columns; c++)
            {
                float u = (float)c / columns, v = (float)r / rows;
                var (p, n) = point(u, v);
                Add(p, n, new Vector2(u, v));
            }
        }
        int stride = columns + 1;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                int i = start + r * stride + c;
                Quad(i, i + 1, i + stride + 1, i + stride);
            }
        }
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.Vertices = _positions.ToArray();
        mesh.Normals = _normals.ToArray();
        mesh.Uv = _uvs.ToArray();
        mesh.Triangles = _indices.ToArray();
        return mesh;
    }
}
