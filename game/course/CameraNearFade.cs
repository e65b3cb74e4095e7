using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Fades soft scenery (a cloud bank's puffs) as the camera comes close, and leaves it out entirely while the camera is
/// inside it, so that flying through never fills the screen with a wall of white.
/// </summary>
/// <remarks>
/// Each puff is treated as the ellipsoid its bounds enclose; the fade runs over <see cref="_fadeDistance"/> units
/// outside its surface. Each renderer gets a material of its own, so one puff fades without the others.
/// </remarks>
[DrawOnly]
public class CameraNearFade : Behaviour
{
    [SceneReference] internal MeshRenderer[] _renderers = [];
    internal Camera? _camera;
    internal float _fadeDistance = 6f;

    private float[] _baseAlpha = [];

    protected override void Start()
    {
        _baseAlpha = new float[_renderers.Length];
        for (int i = 0; i < _renderers.Length; i++) _baseAlpha[i] = _renderers[i].Material.Color.A;
    }

    protected override void LateUpdate()
    {
        var camera = _camera ?? Camera.Main;
        if (camera is null) return;
        var eye = camera.Transform.Position;
        for (int i = 0; i < _renderers.Length; i++)
        {
            var r = _renderers[i];
            if (!r.GameObject.ActiveInHierarchy) continue;
            float k = Math.Clamp(SurfaceDistance(r.Bounds, eye) / _fadeDistance, 0f, 1f);
            r.Enabled = k > 0f;
            var material = r.Material;
            material.Color = material.Color.WithAlpha(_baseAlpha[i] * k);
        }
    }

    /// <summary>Roughly how far <paramref name="eye"/> is outside the ellipsoid inside <paramref name="bounds"/>; 0 or less inside.</summary>
    internal static float SurfaceDistance(Bounds bounds, Vector3 eye)
    {
        var radii = Vector3.Max(bounds.Extents, new Vector3(1e-3f));
        var local = (eye - bounds.Center) / radii;
        float scaled = local.Length();
        if (scaled <= 1f) return 0f;
        // Along the line to the centre: the part of it beyond the surface, in world units.
        var toCentre = eye - bounds.Center;
        return toCentre.Length() * (1f - 1f / scaled);
    }
}
