using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Windlark.Engine.Raylib;

/// <summary>GPU copies of engine meshes and textures, uploaded on first use and brought up to date when their version changes.</summary>
internal sealed unsafe class RaylibResources : IDisposable
{
    private struct MeshSlot
    {
        public Mesh? Owner;
        public MeshBuffers Buffers;
        public int Version;
        public bool Drawable;
    }

    /// <summary>
    /// A mesh's GPU buffers with the room they were made with: as many vertices and indices as the engine mesh's arrays
    /// hold, so a mesh that keeps longer arrays and rewrites them (a new best's ribbon) is updated in place.
    /// </summary>
    internal struct MeshBuffers
    {
        /// <summary>Raylib's mesh: its counts are the ones drawn, its CPU copies and GPU buffers are of the capacities below.</summary>
        public RlMesh Mesh;
        public int VertexCapacity;
        public int IndexCapacity;
        public bool Colored;
        public bool Loaded;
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
    // Room for a game's textures, so that one shown for the first time does not grow the list.
    private readonly List<TextureHandle> _textures = new(64);

    /// <summary>
    /// Uploads a one-triangle mesh, rewrites it in place and unloads it: the first call of each makes the runtime's
    /// call stub, which would otherwise be paid by the frame that first rewrites a mesh (a new best's ribbon). The host
    /// calls it after the first frame, which draws no mesh and is shown sooner without it.
    /// </summary>
    public static void WarmUp()
    {
        var warm = new Mesh("WarmUp")
        {
            Vertices = [Vector3.Zero, Vector3.UnitY, Vector3.UnitX],
            Triangles = [0, 1, 2],
        };
        var buffers = default(MeshBuffers);
        if (Write(warm, ref buffers)) Write(warm, ref buffers);
        Unload(ref buffers);
    }

    /// <summary>
    /// Uploads the textures of a scene just built, hidden screens' and objects' too: a texture drawn for the first time
    /// is uploaded in that frame and makes its handle there, which for one first shown in play (a result screen, a
    /// tutorial) is a frame of play.
    /// </summary>
    public void UploadSceneTextures(Scene scene)
    {
        GetTexture(Texture.White);
        foreach (var root in scene.RootObjects)
        {
            if (root.IsDestroyed) continue;
            foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
                if (image.Texture is { } texture) GetTexture(texture);
            foreach (var image in root.GetComponentsInChildren<RawImage>(includeInactive: true))
                if (image.Texture is { } texture) GetTexture(texture);
            foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
                if (renderer.SharedMaterial?.MainTexture is { } texture) GetTexture(texture);
        }
    }

    /// <summary>The mesh as uploaded, or false when it cannot be drawn (empty, or more vertices than 16-bit indices reach).</summary>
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
            handle.Drawable = Write(mesh, ref handle.Buffers);
            handle.Version = mesh.Version;
        }
        uploaded = handle.Buffers.Mesh;
        return handle.Drawable;
    }

    /// <summary>A new upload of <paramref name="mesh"/>, for a caller that keeps and unloads it itself.</summary>
    internal static bool Upload(Mesh mesh, out RlMesh result)
    {
        var buffers = default(MeshBuffers);
        bool drawable = Write(mesh, ref buffers);
        result = buffers.Mesh;
        return drawable;
    }

    /// <summary>
    /// Brings <paramref name="buffers"/> up to the mesh: rewritten in place when the mesh's vertices and indices fit
    /// the room they have (and it still has colours or still has none), made anew, larger, when not. A mesh that cannot
    /// be drawn leaves the buffers as they are, for a later version that fits them.
    /// </summary>
    internal static bool Write(Mesh mesh, ref MeshBuffers buffers)
    {
        var vertices = mesh.Vertices;
        var triangles = mesh.Triangles;
        int vertexCount = mesh.VertexCount, indexCount = mesh.IndexCount;
        if (vertexCount == 0 || indexCount == 0) return false;
        if (vertexCount > ushort.MaxValue)
        {
            Log.Warning($"Mesh '{mesh.Name}' has {vertexCount} vertices; the window backend draws at most {ushort.MaxValue} per mesh.");
            return false;
        }
        for (int i = 0; i < indexCount; i++)
        {
            if ((uint)triangles[i] >= (uint)vertexCount)
            {
                Log.Warning($"Mesh '{mesh.Name}' has a triangle index {triangles[i]} outside its {vertexCount} vertices; it is not drawn.");
                return false;
            }
        }
        bool colored = mesh.Colors is { } colors && colors.Length >= vertexCount;
        bool inPlace = buffers.Loaded && vertexCount <= buffers.VertexCapacity && indexCount <= buffers.IndexCapacity && colored == buffers.Colored;
        if (!inPlace)
        {
            Unload(ref buffers);
            buffers.VertexCapacity = Math.Clamp(vertices.Length, vertexCount, ushort.MaxValue);
            buffers.IndexCapacity = Math.Max(indexCount, triangles.Length - triangles.Length % 3);
            buffers.Colored = colored;
            var created = new RlMesh(buffers.VertexCapacity, buffers.IndexCapacity / 3);
            created.AllocVertices();
            created.AllocNormals();
            created.AllocTexCoords();
            created.AllocIndices();
            if (colored) created.AllocColors();
            buffers.Mesh = created;
        }
        ref var r = ref buffers.Mesh;
        // Raylib reads its copies' lengths, and sizes new GPU buffers, from the counts: the whole room while writing,
        // then the counts drawn.
        r.VertexCount = buffers.VertexCapacity;
        r.TriangleCount = buffers.IndexCapacity / 3;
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
        for (int i = 0; i < indexCount; i++) indices[i] = (ushort)triangles[i];
        if (colored)
        {
            var bytes = r.ColorsAs<byte>();
            var meshColors = mesh.Colors!;
            for (int i = 0; i < vertexCount; i++)
            {
                var c = RaylibColors.ToRaylib(meshColors[i]);
                bytes[i * 4] = c.R;
                bytes[i * 4 + 1] = c.G;
                bytes[i * 4 + 2] = c.B;
                bytes[i * 4 + 3] = c.A;
            }
        }
        if (inPlace)
        {
            // Only what is drawn: the rest of each buffer keeps an older shape that no index reaches.
            RL.UpdateMeshBuffer(r, RlMesh.VboIdIndexVertices, r.Vertices, vertexCount * sizeof(Vector3), 0);
            RL.UpdateMeshBuffer(r, RlMesh.VboIdIndexTexCoords, r.TexCoords, vertexCount * sizeof(Vector2), 0);
            RL.UpdateMeshBuffer(r, RlMesh.VboIdIndexNormals, r.Normals, vertexCount * sizeof(Vector3), 0);
            if (colored) RL.UpdateMeshBuffer(r, RlMesh.VboIdIndexColors, r.Colors, vertexCount * 4, 0);
            RL.UpdateMeshBuffer(r, RlMesh.VboIdIndexIndices, r.Indices, indexCount * sizeof(ushort), 0);
        }
        else
        {
            RL.UploadMesh(ref r, false);
            buffers.Loaded = true;
        }
        r.VertexCount = vertexCount;
        r.TriangleCount = indexCount / 3;
        return true;
    }

    internal static void Unload(ref MeshBuffers buffers)
    {
        if (buffers.Loaded) RL.UnloadMesh(buffers.Mesh);
        buffers = default;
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
            Unload(ref _meshes[i].Buffers);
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
