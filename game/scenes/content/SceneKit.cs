/*
 * Builds mesh objects, materials and the sun for scene builders, keeping no state of its own; only
 * SunAndSky also changes the global RenderSettings.
 */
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
        // Set after parenting, so the offset counts from the parent; when null, the position is
        // left alone.
        if (localPosition is { } p) go.Transform.LocalPosition = p;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Assigned as given, not copied here: Scenery.Trees passes one bark material to every
        // trunk, so recolouring it recolours them all.
        r.SharedMaterial = material;
        return go;
    }

    public static Material Lit(string name, string hex) => new(name) { Color = Color.FromHex(hex) };

    public static Material Unlit(string name, Color color) => new(name) { Color = color, ShaderName = "Unlit" };

    /// <summary>The bright default look (the meadow's): sky gradient, soft sun from behind the camera's shoulder, fog far away.</summary>
    public static Light SunAndSky(float fogStart = 60f, float fogEnd = 260f)
    {
        // Reset first, so that it cannot undo the fog distances set next.
        RenderSettings.ResetToDefaults();
        RenderSettings.FogStart = fogStart;
        RenderSettings.FogEnd = fogEnd;
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        var meadow = CourseThemes.Meadow;
        light.Color = meadow.Sun;
        light.Intensity = meadow.SunIntensity;
        // Pitch and yaw alone aim the light; roll stays zero.
        sun.Transform.Rotation = MathUtil.FromEulerDegrees(meadow.SunPitch, meadow.SunYaw, 0f);
        return light;
    }
}
