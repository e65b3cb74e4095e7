using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Keeps a storm cloud's puffs round whatever size its placement gives the slab: each puff is sized in metres from the
/// slab's height and spread over its length, rather than stretched with it.
/// </summary>
[DrawOnly]
public class StormCloudPuffs : Behaviour
{
    internal Transform[] _puffs = [];
    /// <summary>Each puff's own size factor, for an uneven top.</summary>
    internal float[] _sizes = [];
    /// <summary>A puff's radius as a share of the slab's height, and the bounds it stays within in metres.</summary>
    internal float _heightShare = 0.45f;
    internal float _minRadius = 1.5f;
    internal float _maxRadius = 9f;

    private Vector3 _fittedTo;

    protected override void LateUpdate()
    {
        var size = Transform.LossyScale;
        if (size == _fittedTo) return;
        _fittedTo = size;
        size = Vector3.Max(size, new Vector3(1e-3f));
        float radius = Math.Clamp(size.Y * _heightShare, _minRadius, _maxRadius);
        // Wider than tall, but never much wider than the slab itself.
        var puff = new Vector3(MathF.Min(radius * 1.5f, size.X * 0.6f), radius, MathF.Min(radius * 1.3f, size.Z * 0.5f));
        for (int i = 0; i < _puffs.Length; i++) _puffs[i].LocalScale = puff * _sizes[i] / size;
    }
}
