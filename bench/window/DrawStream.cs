using System.Numerics;
using Windlark.Engine;
using Windlark.Engine.Raylib;

namespace Windlark.WindowBench;

/// <summary>
/// The game's draw stream, frame by frame: the camera, every mesh with its world matrix and material values, every
/// text call; plus the meshes themselves and the frame's light, fog and sky. Recorded from one run, replayed by the
/// bare loop. Particles and trails are not in it.
/// </summary>
internal sealed class DrawStream : IDrawRecorder
{
    public sealed record MeshDraw(int Mesh, Matrix4x4 World, Color Color, bool Lit, bool Character, float Value, Color Warning, Color Emission);

    public sealed record TextDraw(int Text, Vector2 At, float Size, float Spacing, Color Color);

    public sealed class Frame
    {
        public Matrix4x4 Projection, View;
        public Vector3 CameraPosition;
        public bool HasCamera;
        public readonly List<MeshDraw> Meshes = new();
        public readonly List<TextDraw> Texts = new();
    }

    private readonly Dictionary<Mesh, int> _meshIndex = new();
    private readonly Dictionary<string, int> _textIndex = new();

    public int Width, Height;
    public bool Antialiased;
    public Vector3 LightDirection;
    public Color LightColor, Ambient, SkyTop, SkyHorizon, SkyBottom, FogColor;
    public Vector3 Fog;
    public readonly List<Mesh> Meshes = new();
    public readonly List<string> Texts = new();
    public readonly List<Frame> Frames = new();

    public void BeginFrame()
    {
        Frames.Add(new Frame());
        if (Frames.Count != 2) return;
        // The scene is built by the second frame: its light, fog and sky hold for the whole flight.
        var light = Light.Main;
        LightDirection = light?.Transform.Forward ?? Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        LightColor = light is null ? new Color(0.9f, 0.9f, 0.9f) : light.Color * light.Intensity;
        Ambient = RenderSettings.AmbientColor;
        SkyTop = RenderSettings.SkyTopColor;
        SkyHorizon = RenderSettings.SkyHorizonColor;
        SkyBottom = RenderSettings.SkyBottomColor;
        FogColor = RenderSettings.FogColor;
        Fog = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f);
    }

    public void Camera(Matrix4x4 projection, Matrix4x4 view, Vector3 position)
    {
        var f = Frames[^1];
        (f.Projection, f.View, f.CameraPosition, f.HasCamera) = (projection, view, position, true);
    }

    public void Mesh(Mesh mesh, Matrix4x4 world, Color color, bool lit, bool character, float value, Color warning, Color emission)
    {
        if (!_meshIndex.TryGetValue(mesh, out int index))
        {
            index = Meshes.Count;
            // A copy: the game may change its meshes (trails, the ragdoll) after this frame.
            Meshes.Add(new Mesh(mesh.Name) { Vertices = mesh.Vertices, Normals = mesh.Normals, Uv = mesh.Uv, Colors = mesh.Colors, Triangles = mesh.Triangles });
            _meshIndex[mesh] = index;
        }
        Frames[^1].Meshes.Add(new MeshDraw(index, world, color, lit, character, value, warning, emission));
    }

    public void Text(ReadOnlySpan<byte> utf8, Vector2 at, float size, float spacing, Color color)
    {
        var text = System.Text.Encoding.UTF8.GetString(utf8);
        if (!_textIndex.TryGetValue(text, out int index))
        {
            index = Texts.Count;
            Texts.Add(text);
            _textIndex[text] = index;
        }
        Frames[^1].Texts.Add(new TextDraw(index, at, size, spacing, color));
    }
}
