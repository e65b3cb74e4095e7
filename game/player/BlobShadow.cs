using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>A soft dark disc on whatever lies under the target, shrinking and fading as the target rises.</summary>
[DrawOnly]
public class BlobShadow : Behaviour
{
    internal Transform? _target;
    internal float _maxHeight = 25f;
    internal float _size = 1.3f;
    /// <summary>Height above the surface hit: enough to lie on top of the jump board's thin look, which the ray (ignoring triggers) passes through.</summary>
    internal float _lift = 0.12f;

    private MeshRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<MeshRenderer>();

    protected override void LateUpdate()
    {
        if (_target is null || _renderer is null) return;
        var p = _target.Position;
        bool hit = Physics.Raycast(p + new Vector3(0, 0.5f, 0), -Vector3.UnitY, out var ground, _maxHeight, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        _renderer.Enabled = hit;
        if (!hit) return;
        Transform.Position = ground.Point + new Vector3(0, _lift, 0);
        float height = ground.Distance - 0.5f;
        float s = _size * Math.Clamp(1f - height / _maxHeight, 0.35f, 1f);
        Transform.LocalScale = new Vector3(s, 1f, s);
    }
}
