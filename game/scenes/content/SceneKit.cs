using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Small helpers the scene builders share: solid shapes, materials, lights.</summary>
internal static class SceneKit
{
    public static GameObject Solid(string name, Mesh mesh, Material material, Transform? parent = null, Vector3? localPosition = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        if (localPosition is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    public static Material Lit(string name, string hex) => new(name) { Color = Color.FromHex(hex) };

    public static Material Unlit(string name, Color color) => new(name) { Color = color, ShaderName = "Unlit" };

    /// <summary>The bright default look: sky gradient, soft sun from behind the camera's shoulder, fog far away.</summary>
    public static void SunAndSky(float fogStart = 60f, float fogEnd = 260f)
    {
        RenderSettings.ResetToDefaults();
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.05f;
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(50f, 30f, 0f);
    }
}
