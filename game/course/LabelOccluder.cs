using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A solid-looking part of the course that has no collider (the run-up's pillars, the goal's posts and its chequered
/// arch): world labels behind it hide as they do behind colliders. These parts stand still, so the box of their mesh
/// is taken once, when they start.
/// </summary>
public sealed class LabelOccluder : Behaviour
{
    private Bounds _box;

    /// <summary>The mesh's box in the world.</summary>
    public Bounds Box => _box;

    protected override void Start() => _box = GetComponent<MeshRenderer>() is { } mesh ? mesh.Bounds : new Bounds(Transform.Position, default);

    /// <summary>Whether the segment from <paramref name="from"/> along unit <paramref name="direction"/> for <paramref name="length"/> passes through the box.</summary>
    public bool Crosses(Vector3 from, Vector3 direction, float length)
    {
        float near = 0f, far = length;
        var min = _box.Min;
        var max = _box.Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = from[axis], d = direction[axis], lo = min[axis], hi = max[axis];
            if (MathF.Abs(d) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float t0 = (lo - o) / d, t1 = (hi - o) / d;
            if (t0 > t1) (t0, t1) = (t1, t0);
            near = MathF.Max(near, t0);
            far = MathF.Min(far, t1);
            if (near > far) return false;
        }
        // Before its start the box is not taken yet, and hides nothing.
        return _box.Size != Vector3.Zero;
    }
}
