using System.Numerics;

namespace Windlark.Engine.Raylib;

/// <summary>
/// Hears every draw call the window makes, in order (the window benchmark records the game's draw stream with it, to
/// replay it in a bare Raylib loop). Called on the main thread between a frame's start and end.
/// </summary>
internal interface IDrawRecorder
{
    void BeginFrame();

    void Clear(Color color);

    void Sky(Color top, Color horizon, Color bottom, int horizonY, int band, int width);

    /// <summary>A camera's pass begins: its matrices and the frame's lighting as the world shader gets them.</summary>
    void BeginCamera(Matrix4x4 projection, Matrix4x4 view, in WorldUniforms uniforms);

    void Mesh(Mesh mesh, Texture? texture, Matrix4x4 world, in MeshUniforms uniforms);

    /// <summary>The see-through meshes begin (depth writes off) or end.</summary>
    void SeeThrough(bool begin);

    /// <summary>Trails and particles begin (no culling, no depth writes) or end.</summary>
    void Billboards(bool begin);

    /// <summary>A strip of soft-disc quads follows, drawn additively or blended.</summary>
    void BeginQuads(bool additive);

    void QuadVertex(Vector3 position, float u, float v, Raylib_cs.Color color);

    void EndQuads();

    void EndCamera();

    void Rect(Vector2 position, Vector2 size, float roundness, int segments, Raylib_cs.Color color);

    void Image(Texture texture, Vector2 position, Vector2 size, Raylib_cs.Color color);

    void Text(ReadOnlySpan<byte> utf8, Vector2 at, float size, float spacing, Raylib_cs.Color color);
}

/// <summary>What the world shader is told once per camera.</summary>
internal struct WorldUniforms
{
    public Vector3 LightDirection, LightColor, Ambient, Sky, Ground, Camera, FogColor, Fog;
}

/// <summary>What the world shader is told for each mesh.</summary>
internal struct MeshUniforms
{
    public Vector4 Color, Warning;
    public Vector3 Emission;
    public float Lit, Character, Value;
}
