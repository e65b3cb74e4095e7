using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Windlark.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, uploaded on first use and again when their version changes.</summary>
internal sealed unsafe class RaylibResources : IDisposable
{
    private struct MeshSlot
    {
        public Mesh? Owner;
        public RlMesh Mesh;
        public int Version;
        public bool Valid;
    }

    private sealed class TextureHandle
    {
        public RlTexture Texture;
        public int Version = -1;
        public bool Loaded;
    }

    // Slots kept in one array, made ahead for a game's meshes: a mesh drawn for the first time (a landing flag shown)
    // makes no object. Slot 0 stands for none.
    private MeshSlot[] _meshes = new MeshSlot[512];
    private int _meshCount = 1;
    private readonly List<TextureHandle> _textures = new();

    /// <summary>The uploaded mesh, or false when it cannot be drawn (empty, or more vertices than 16-bit indices reach).</summary>
    /// <summary>
    /// Uploads and unloads a one-triangle mesh: the first call of each makes the runtime's call stub, which would
    /// otherwise be paid by the frame that first rewrites a mesh (a new best's ribbon). The host calls it after the
    /// first frame, which draws no mesh and is shown sooner without it.
    /// </summary>
    public static void WarmUp()
    {
        var warm = new Mesh("WarmUp")
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Triangles = [0, 1, 2],
        };
        if (Upload(warm, out var uploaded)) RL.UnloadMesh(uploaded);
    }

    public bool TryGetMesh(Mesh mesh, out RlMesh uploaded)
    {
        int slot = mesh.BackendSlot;
        if (slot <= 0 || slot >= _meshCount || !ReferenceEquals(_meshes[slot].Owner, mesh))
        {
            if (_meshCount == _meshes.Length) Array.Resize(ref _meshes, _meshes.Length * 2);
            slot = _meshCount++;
            _meshes[slot] = new MeshSlot { Owner = mesh, Version = -1 };
            mesh.BackendSlot = slot;
        }
        ref var handle = ref _meshes[slot];
        if (handle.Version != mesh.Version)
        {
            if (handle.Valid) RL.UnloadMesh(handle.Mesh);
            handle.Valid = Upload(mesh, out handle.Mesh);
            handle.Version = mesh.Version;
        }
        uploaded = handle.Mesh;
        return handle.Valid;
    }

    internal static bool Upload(Mesh mesh, out RlMesh result)
    {
        result = default;
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        int vertexCount = mesh.VertexCount, indexCount = mesh.IndexCount;
        if (vertexCount == 0 || indexCount == 0) return false;
        if (vertexCount > ushort.MaxValue)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {vertexCount} vertices; the window backend draws at most {ushort.MaxValue} per mesh.");
            return false;
        }
        var r = new RlMesh(vertexCount, indexCount / 3);
        r.AllocVertices();
        r.AllocNormals();
        r.AllocTexCoords();
        r.AllocIndices();
        var positions = r.VerticesAs<Vector3>();
        var normals = r.NormalsAs<Vector3>();
        var uvs = r.TexCoordsAs<Vector2>();
        var indices = r.IndicesAs<ushort>();
        for (int i = 0; i < vertexCount; i++)
        {
            positions[i] = vertices[i];
            normals[i] = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            // Engine uvs start at the bottom of an image, GPU rows at its top.
            var uv = i < mesh.Uv.Length ? mesh.Uv[i] : Vector2.Zero;
            uvs[i] = new Vector2(uv.X, 1f - uv.Y);
        }
        for (int i = 0; i < indexCount; i++)
        {
            int index = triangles[i];
            if ((uint)index >= (uint)vertexCount)
            {
                Log.Warning($"Mesh '{mesh.Name}' has a triangle index {index} outside its {vertexCount} vertices; it is not drawn.");
                RL.UnloadMesh(r);
                return false;
            }
            indices[i] = (ushort)index;
        }
        if (mesh.Colors is { } colors && colors.Length >= vertexCount)
        {
            r.AllocColors();
            var bytes = r.ColorsAs<byte>();
            for (int i = 0; i < vertexCount; i++)
            {
                var c = RaylibColors.ToRaylib(colors[i]);
                bytes[i * 4] = c.R;
                bytes[i * 4 + 1] = c.G;
                bytes[i * 4 + 2] = c.B;
                bytes[i * 4 + 3] = c.A;
            }
        }
        RL.UploadMesh(ref r, false);
        result = r;
        return true;
    }

    public RlTexture GetTexture(Texture texture)
    {
        if (texture.BackendHandle is not TextureHandle handle || !handle.Loaded)
        {
            handle = new TextureHandle { Loaded = true };
            fixed (byte* pixels = texture.Pixels)
            {
                var image = new RlImage
                {
                    Data = pixels,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
                handle.Texture = RL.LoadTextureFromImage(image);
            }
            RL.SetTextureFilter(handle.Texture, Raylib_cs.TextureFilter.Bilinear);
            handle.Version = texture.Version;
            texture.BackendHandle = handle;
            _textures.Add(handle);
        }
        else if (handle.Version != texture.Version)
        {
            fixed (byte* pixels = texture.Pixels) RL.UpdateTexture(handle.Texture, pixels);
            handle.Version = texture.Version;
        }
        return handle.Texture;
    }

    /// <summary>A white disc fading softly to transparent at its edge, for particles and trails.</summary>
    public static RlTexture CreateSoftDisc(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathUtil.SmoothStep(1f - MathUtil.Clamp01((r - 0.35f) / 0.65f));
                int i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(a * 255f);
            }
        }
        fixed (byte* p = pixels)
        {
            var image = new RlImage { Data = p, Width = size, Height = size, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            var texture = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
            return texture;
        }
    }

    public void Dispose()
    {
        for (int i = 1; i < _meshCount; i++)
        {
            if (_meshes[i].Valid) RL.UnloadMesh(_meshes[i].Mesh);
            _meshes[i] = default;
        }
        _meshCount = 1;
        foreach (var t in _textures)
        {
            RL.UnloadTexture(t.Texture);
            t.Loaded = false;
        }
        _textures.Clear();
    }
}
