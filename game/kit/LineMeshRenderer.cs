using System.Numerics;
using System.Runtime.InteropServices;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// A polyline drawn as a flat strip of triangles in a mesh of its own, grown point by point. Add points, then
/// <see cref="RenderMesh"/> to show them; nothing changes on screen in between.
/// </summary>
/// <remarks>
/// The mesh lives on the object's <see cref="MeshRenderer"/>, which this engine's renderer draws from directly. Its
/// arrays are the line's own and are rewritten in place: after <see cref="Reserve"/>, showing a line of up to that
/// many points makes no new array.
/// </remarks>
public sealed class LineMeshRenderer : Behaviour
{
    private readonly List<Vector3> _points = new();
    private readonly List<int> _triangles = new();
    private readonly List<Vector3> _vertices = new();
    internal MeshRenderer? _meshRenderer;
    private int _offset;
    private Vector3[] _meshVertices = Array.Empty<Vector3>();
    private Vector3[] _meshNormals = Array.Empty<Vector3>();
    private int[] _meshTriangles = Array.Empty<int>();

    /// <summary>Whether every triangle is also drawn the other way round, for a strip seen from above and below.</summary>
    public bool DoubleSided { get; set; }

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

    /// <summary>Makes room for a line of <paramref name="points"/> points, so that growing and showing it up to there allocates nothing.</summary>
    public void Reserve(int points)
    {
        int vertices = points * 2, indices = Math.Max(0, points - 1) * 6;
        _points.EnsureCapacity(points);
        _vertices.EnsureCapacity(vertices);
        _triangles.EnsureCapacity(indices);
        Grow(vertices, indices);
    }

    public void RenderMesh()
    {
        int vertexCount = _vertices.Count, front = _triangles.Count;
        Grow(vertexCount, front);
        CollectionsMarshal.AsSpan(_vertices).CopyTo(_meshVertices);
        CollectionsMarshal.AsSpan(_triangles).CopyTo(_meshTriangles);
        var mesh = SharedMesh();
        // The normals come from the front faces only: with the back faces too, each vertex's would cancel out.
        mesh.SetBuffers(_meshVertices, _meshNormals, vertexCount, _meshTriangles, front);
        mesh.RecalculateNormals();
        if (!DoubleSided) return;
        for (int i = 0; i < front; i += 3)
        {
            _meshTriangles[front + i] = _meshTriangles[i];
            _meshTriangles[front + i + 1] = _meshTriangles[i + 2];
            _meshTriangles[front + i + 2] = _meshTriangles[i + 1];
        }
        mesh.SetBuffers(_meshVertices, _meshNormals, vertexCount, _meshTriangles, front * 2);
    }

    /// <summary>Mesh arrays for at least this many vertices and front indices (twice as many when double-sided), never shrunk.</summary>
    private void Grow(int vertices, int frontIndices)
    {
        int indices = DoubleSided ? frontIndices * 2 : frontIndices;
        if (_meshVertices.Length < vertices)
        {
            _meshVertices = new Vector3[vertices];
            _meshNormals = new Vector3[vertices];
        }
        if (_meshTriangles.Length < indices) _meshTriangles = new int[indices];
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
