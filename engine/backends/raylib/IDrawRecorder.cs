using System.Numerics;

namespace Windlark.Engine.Raylib;

/// <summary>
/// Hears every draw call the window makes (the window benchmark records the game's draw stream with it, to replay it
/// in a bare Raylib loop). Called on the main thread between a frame's start and end.
/// </summary>
internal interface IDrawRecorder
{
    void BeginFrame();

    void Camera(Matrix4x4 projection, Matrix4x4 view, Vector3 position);

    void Mesh(Mesh mesh, Matrix4x4 world, Color color, bool lit, bool character, float value, Color warning, Color emission);

    void Text(ReadOnlySpan<byte> utf8, Vector2 at, float size, float spacing, Color color);
}
