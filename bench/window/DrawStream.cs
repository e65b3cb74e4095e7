using System.Numerics;
using Windlark.Engine;
using Windlark.Engine.Raylib;
using RlColor = Raylib_cs.Color;

namespace Windlark.WindowBench;

/// <summary>
/// The game's draw stream, frame by frame and call by call in the order the window made them: clears and sky, each
/// camera's matrices and lighting, every mesh with its world matrix, texture and material values, the see-through and
/// billboard passes, every particle and trail quad, and the UI's rectangles, images and texts. Plus the meshes and
/// textures themselves (each version a mesh or texture had) and the texts. Recorded from one run, replayed by the bare loop.
/// </summary>
internal sealed class DrawStream : IDrawRecorder
{
    public abstract record Op;

    public sealed record ClearOp(Color Color) : Op;

    public sealed record SkyOp(Color Top, Color Horizon, Color Bottom, int HorizonY, int Band, int Width) : Op;

    public sealed record CameraOp(Matrix4x4 Projection, Matrix4x4 View, WorldUniforms Uniforms) : Op;

    /// <summary>A mesh draw; <see cref="Texture"/> is -1 for the material's default texture.</summary>
    public sealed record MeshOp(int Mesh, int Texture, Matrix4x4 World, MeshUniforms Uniforms) : Op;

    public sealed record PassOp(PassKind Kind, bool Begin) : Op;

    public sealed record QuadsOp(bool Additive, List<Vertex> Vertices) : Op;

    public sealed record EndCameraOp : Op;

    public sealed record RectOp(Vector2 Position, Vector2 Size, float Roundness, int Segments, RlColor Color) : Op;

    public sealed record ImageOp(int Texture, Vector2 Position, Vector2 Size, RlColor Color) : Op;

    public sealed record TextOp(int Text, Vector2 At, float Size, float Spacing, RlColor Color) : Op;

    public enum PassKind : byte
    {
        SeeThrough,
        Billboards,
    }

    public readonly record struct Vertex(Vector3 Position, float U, float V, RlColor Color);

    private readonly Dictionary<(Mesh, int), int> _meshIndex = new();
    private readonly Dictionary<(Texture, int), int> _textureIndex = new();
    private readonly Dictionary<string, int> _textIndex = new();
    private QuadsOp? _quads;

    public int Width, Height;
    public bool Antialiased;
    public readonly List<Mesh> Meshes = new();
    public readonly List<Texture> Textures = new();
    public readonly List<string> Texts = new();
    public readonly List<List<Op>> Frames = new();

    /// <summary>When set, asked at each frame's start what the game was doing when the frame before ended.</summary>
    public Func<string?>? FrameState;

    /// <summary>What <see cref="FrameState"/> said of each frame but the last, by frame; not part of the stream's file.</summary>
    public readonly List<string> States = new();

    private List<Op> Current => Frames[^1];

    public void BeginFrame()
    {
        if (Frames.Count > 0 && FrameState is not null) States.Add(FrameState() ?? "");
        Frames.Add(new List<Op>());
    }

    public void Clear(Color color) => Current.Add(new ClearOp(color));

    public void Sky(Color top, Color horizon, Color bottom, int horizonY, int band, int width) =>
        Current.Add(new SkyOp(top, horizon, bottom, horizonY, band, width));

    public void BeginCamera(Matrix4x4 projection, Matrix4x4 view, in WorldUniforms uniforms) => Current.Add(new CameraOp(projection, view, uniforms));

    public void Mesh(Mesh mesh, Texture? texture, Matrix4x4 world, in MeshUniforms uniforms)
    {
        if (!_meshIndex.TryGetValue((mesh, mesh.Version), out int index))
        {
            index = Meshes.Count;
            // A copy of this version: the game may change its meshes (the ragdoll, the ribbon) after this frame.
            // Only the vertices and indices in use: a rewritten mesh keeps longer arrays than it draws.
            int n = mesh.VertexCount;
            Meshes.Add(new Mesh(mesh.Name)
            {
                Vertices = mesh.Vertices[..n],
                Normals = mesh.Normals.Length >= n ? mesh.Normals[..n] : (Vector3[])mesh.Normals.Clone(),
                Uv = mesh.Uv.Length >= n ? mesh.Uv[..n] : (Vector2[])mesh.Uv.Clone(),
                Colors = mesh.Colors is { } colors && colors.Length >= n ? colors[..n] : null,
                Triangles = mesh.Triangles[..mesh.IndexCount],
            });
            _meshIndex[(mesh, mesh.Version)] = index;
        }
        Current.Add(new MeshOp(index, texture is null ? -1 : TextureIndex(texture), world, uniforms));
    }

    public void SeeThrough(bool begin) => Current.Add(new PassOp(PassKind.SeeThrough, begin));

    public void Billboards(bool begin) => Current.Add(new PassOp(PassKind.Billboards, begin));

    public void BeginQuads(bool additive)
    {
        _quads = new QuadsOp(additive, new List<Vertex>());
        Current.Add(_quads);
    }

    public void QuadVertex(Vector3 position, float u, float v, RlColor color) => _quads!.Vertices.Add(new Vertex(position, u, v, color));

    public void EndQuads() => _quads = null;

    public void EndCamera() => Current.Add(new EndCameraOp());

    public void Rect(Vector2 position, Vector2 size, float roundness, int segments, RlColor color) =>
        Current.Add(new RectOp(position, size, roundness, segments, color));

    public void Image(Texture texture, Vector2 position, Vector2 size, RlColor color) =>
        Current.Add(new ImageOp(TextureIndex(texture), position, size, color));

    public void Text(ReadOnlySpan<byte> utf8, Vector2 at, float size, float spacing, RlColor color)
    {
        var text = System.Text.Encoding.UTF8.GetString(utf8);
        if (!_textIndex.TryGetValue(text, out int index))
        {
            index = Texts.Count;
            Texts.Add(text);
            _textIndex[text] = index;
        }
        Current.Add(new TextOp(index, at, size, spacing, color));
    }

    private int TextureIndex(Texture texture)
    {
        if (_textureIndex.TryGetValue((texture, texture.Version), out int index)) return index;
        index = Textures.Count;
        Textures.Add(new Texture(texture.Width, texture.Height, (byte[])texture.Pixels.Clone()) { Name = texture.Name });
        _textureIndex[(texture, texture.Version)] = index;
        return index;
    }

    /// <summary>The first frame alone, with only the meshes, textures and texts it draws: what a start-up needs.</summary>
    public DrawStream FirstFrame()
    {
        var first = new DrawStream { Width = Width, Height = Height, Antialiased = Antialiased };
        var meshes = new Dictionary<int, int>();
        var textures = new Dictionary<int, int>();
        var texts = new Dictionary<int, int>();
        int Remap<T>(Dictionary<int, int> map, List<T> from, List<T> to, int index)
        {
            if (index < 0) return index;
            if (!map.TryGetValue(index, out int mapped))
            {
                mapped = to.Count;
                to.Add(from[index]);
                map[index] = mapped;
            }
            return mapped;
        }
        first.Frames.Add(Frames[0].Select(op => op switch
        {
            MeshOp o => o with { Mesh = Remap(meshes, Meshes, first.Meshes, o.Mesh), Texture = Remap(textures, Textures, first.Textures, o.Texture) },
            ImageOp o => o with { Texture = Remap(textures, Textures, first.Textures, o.Texture) },
            TextOp o => o with { Text = Remap(texts, Texts, first.Texts, o.Text) },
            _ => op,
        }).ToList());
        return first;
    }

    /// <summary>Draws a frame takes on average, by kind, for the benchmark's header.</summary>
    public string Describe()
    {
        double Average(Func<Op, int> count) => Frames.Count == 0 ? 0 : Frames.Average(f => f.Sum(count));
        return $"{Frames.Count} frames, {Meshes.Count} mesh versions, {Textures.Count} textures; a frame draws on average " +
            $"{Average(o => o is MeshOp ? 1 : 0):F0} meshes, {Average(o => o is QuadsOp q ? q.Vertices.Count / 4 : 0):F0} particle and trail quads, " +
            $"{Average(o => o is RectOp or ImageOp ? 1 : 0):F0} UI rectangles and images, {Average(o => o is TextOp ? 1 : 0):F0} texts";
    }
}
