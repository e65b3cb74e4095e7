using System.Numerics;

namespace Windlark.Engine;

/// <summary>An axis-aligned box given by its centre and size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Whether the two boxes share a point (touching counts).</summary>
    public bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, otherMin = other.Min, otherMax = other.Max;
        return min.X <= otherMax.X && otherMin.X <= max.X && min.Y <= otherMax.Y && otherMin.Y <= max.Y
            && min.Z <= otherMax.Z && otherMin.Z <= max.Z;
    }

    /// <summary>The box grown by <paramref name="amount"/> on every side.</summary>
    public Bounds Expanded(float amount) => this with { Size = Size + new Vector3(2f * amount) };

    /// <summary>
    /// Whether the segment from <paramref name="from"/> along <paramref name="direction"/> for <paramref name="length"/>
    /// times the direction's length touches the box: a unit direction and a distance, or the whole way to a point
    /// with a length of 1.
    /// </summary>
    public bool IntersectsSegment(Vector3 from, Vector3 direction, float length)
    {
        var min = Min;
        var max = Max;
        float near = 0f, far = length;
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
        return true;
    }
}
