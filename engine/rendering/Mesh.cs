using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// Triangle geometry: positions, normals, texture coordinates, optional vertex colours and indices.
/// Triangles wind clockwise seen from their front, as everywhere in the engine's left-handed world.
/// </summary>
/// <remarks>
/// The backend uploads a mesh once and again whenever <see cref="Version"/> changes. A mesh rewritten often (a line
/// that grows) keeps longer arrays and uses only their first <see cref="VertexCount"/> vertices and
/// <see cref="IndexCount"/> indices (<see cref="SetBuffers"/>), so a rewrite makes no new array.
/// </remarks>
public sealed partial class Mesh : IAsset
{
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[]? _colors;
    private int[] _triangles = Array.Empty<int>();
    private int _vertexCount;
    private int _indexCount;
    // The arrays came through SetBuffers: the caller rewrites them, so normals are recalculated into them too.
    private bool _buffersKept;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    public Vector3[] Vertices
    {
        get => _vertices;
        set
        {
            _vertices = value ?? throw new ArgumentNullException(nameof(value));
            _vertexCount = value.Length;
            _buffersKept = false;
            MarkChanged();
        }
    }

    public Vector3[] Normals
    {
        get => _normals;
        set
        {
            _normals = value ?? throw new ArgumentNullException(nameof(value));
            _buffersKept = false;
            MarkChanged();
        }
    }

    public Vector2[] Uv
    {
        get => _uv;
        set { _uv = value ?? throw new ArgumentNullException(nameof(value)); MarkChanged(); }
    }

    /// <summary>Per-vertex colours multiplied into the material colour; null for none.</summary>
    public Color[]? Colors
    {
        get => _colors;
        set { _colors = value; MarkChanged(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => _triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException("Triangles hold three indices each.", nameof(value));
            _triangles = value;
            _indexCount = value.Length;
            MarkChanged();
        }
    }

    /// <summary>The vertices in use: the first ones of <see cref="Vertices"/>, <see cref="Normals"/>, <see cref="Uv"/> and <see cref="Colors"/>.</summary>
    public int VertexCount => _vertexCount;

    /// <summary>The indices in use: the first ones of <see cref="Triangles"/>.</summary>
    public int IndexCount => _indexCount;

    public int TriangleCount => _indexCount / 3;

    public Bounds Bounds { get; private set; }

    /// <summary>Bumped on every change so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned: where the backend keeps this mesh's uploaded GPU buffers, 0 before any; opaque to everything else.</summary>
    public int BackendSlot { get; set; }

    /// <summary>Empties every array, so new vertices can be given whatever the old triangles pointed at.</summary>
    public void Clear()
    {
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = null;
        _triangles = Array.Empty<int>();
        _vertexCount = _indexCount = 0;
        _buffersKept = false;
        MarkChanged();
    }

    /// <summary>
    /// Takes the first <paramref name="vertexCount"/> vertices and normals and the first <paramref name="indexCount"/>
    /// indices of the given arrays, which the caller keeps and may rewrite (then calls this again). No texture
    /// coordinates or colours.
    /// </summary>
    public void SetBuffers(Vector3[] vertices, Vector3[] normals, int vertexCount, int[] triangles, int indexCount)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(normals);
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)vertexCount > (uint)vertices.Length || vertexCount > normals.Length)
            throw new ArgumentOutOfRangeException(nameof(vertexCount), "More vertices than the arrays hold.");
        if ((uint)indexCount > (uint)triangles.Length) throw new ArgumentOutOfRangeException(nameof(indexCount), "More indices than the array holds.");
        if (indexCount % 3 != 0) throw new ArgumentException("Triangles hold three indices each.", nameof(indexCount));
        _vertices = vertices;
        _normals = normals;
        _uv = Array.Empty<Vector2>();
        _colors = null;
        _triangles = triangles;
        _vertexCount = vertexCount;
        _indexCount = indexCount;
        _buffersKept = true;
        MarkChanged();
    }

    /// <summary>Call after editing the arrays in place.</summary>
    public void MarkChanged()
    {
        Version++;
        RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (_vertexCount == 0)
        {
            Bounds = default;
            return;
        }
        var min = _vertices[0];
        var max = _vertices[0];
        for (int i = 1; i < _vertexCount; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>
    /// Smooth normals from the triangles in use (area-weighted, facing the clockwise front): into the normals array
    /// given to <see cref="SetBuffers"/>, else into a new one.
    /// </summary>
    public void RecalculateNormals()
    {
        var n = _buffersKept ? _normals : new Vector3[_vertexCount];
        Array.Clear(n, 0, _vertexCount);
        for (int i = 0; i + 2 < _indexCount; i += 3)
        {
            int a = _triangles[i], b = _triangles[i + 1], c = _triangles[i + 2];
            // Clockwise seen from the front in a left-handed world: the front is along (b − a) × (c − a).
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < _vertexCount; i++)
        {
            var u = MathUtil.NormalizedOrZero(n[i], 1e-12f);
            n[i] = u == Vector3.Zero ? Vector3.UnitY : u;
        }
        _normals = n;
        MarkChanged();
    }
}
