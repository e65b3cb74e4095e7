using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// A polyline drawn as a flat strip of triangles in a mesh of its own, grown point by point. Add points, then
/// <see cref="RenderMesh"/> to show them; nothing changes on screen in between.
/// </summary>
/// <remarks>The mesh lives on the object's <see cref="MeshRenderer"/>, which this engine's renderer draws from directly.</remarks>
public sealed class LineMeshRenderer : Behaviour
{
    private readonly List<Vector3> _points = new();
    private readonly List<int> _triangles = new();
    private readonly List<Vector3> _vertices = new();
    internal MeshRenderer? _meshRenderer;
    private int _offset;

    public MeshRenderer Renderer => _meshRenderer ??= RequireRenderer();

    public Vector3 LastPoint => _points.Count == 0 ? Vector3.Zero : _points[^1];

    internal int Offset => _offset;

    internal IReadOnlyList<Vector3> Vertices => _vertices;

    internal IReadOnlyList<int> Triangles => _triangles;

    /// <summary>
    /// A strip piece for every point after the first; the first only gives the first piece its direction. To continue
    /// a line, start the list with the previous <see cref="LastPoint"/>.
    /// </summary>
    public void AddPoints(IReadOnlyList<Vector3> points, float lineWidth)
    {
        float half = lineWidth * 0.5f;
        for (int i = 1; i < points.Count; i++)
        {
            var prev = points[i - 1];
            var cur = points[i];
            var rotation = MathUtil.LookRotation(cur - prev, Vector3.UnitY);
            var right = cur + Vector3.Transform(new Vector3(half, 0, 0), rotation);
            var left = cur + Vector3.Transform(new Vector3(-half, 0, 0), rotation);
            AddSegment((right, left, cur));
        }
    }

    /// <summary>One centre point with its two edge vertices: (right vertex, left vertex, centre point).</summary>
    public void AddSegment((Vector3 Right, Vector3 Left, Vector3 Centre) points)
    {
        _points.Add(points.Centre);
        _vertices.Add(points.Right);
        _vertices.Add(points.Left);
        if (_points.Count == 1) return;
        int o = _offset;
        _triangles.Add(o);
        _triangles.Add(o + 1);
        _triangles.Add(o + 2);
        _triangles.Add(o + 1);
        _triangles.Add(o + 3);
        _triangles.Add(o + 2);
        _offset += 2;
    }

    public void RenderMesh()
    {
        var mesh = SharedMesh();
        mesh.Clear();
        mesh.Vertices = _vertices.ToArray();
        mesh.Triangles = _triangles.ToArray();
        mesh.RecalculateNormals();
    }

    public void Clear()
    {
        _offset = 0;
        _points.Clear();
        _triangles.Clear();
        _vertices.Clear();
        SharedMesh().Clear();
    }

    protected override void Reset() => _meshRenderer = RequireRenderer();

    protected override void Awake() => Renderer.Mesh = new Mesh("Line");

    private Mesh SharedMesh() => Renderer.Mesh ??= new Mesh("Line");

    private MeshRenderer RequireRenderer() => GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
}
