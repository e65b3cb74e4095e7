using System.Numerics;

namespace Windlark.Engine;

/// <summary>The shortest-way rotation between two orientations.</summary>
internal sealed class RotationTween(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
    : ValueTween<Quaternion>(getter, setter, endValue, duration)
{
    protected override Quaternion Interpolate(Quaternion from, Quaternion to, float t)
    {
        if (Quaternion.Dot(from, to) < 0) to = -to;
        float angle = AngleBetween(from, to);
        if (angle < 1e-5f) return from;
        // Slerp written out so that overshooting eases (t outside 0..1) keep rotating on the same great circle.
        float sin = MathF.Sin(angle);
        float a = MathF.Sin((1f - t) * angle) / sin;
        float b = MathF.Sin(t * angle) / sin;
        return Quaternion.Normalize(new Quaternion(
            from.X * a + to.X * b, from.Y * a + to.Y * b, from.Z * a + to.Z * b, from.W * a + to.W * b));
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float d = Math.Clamp(Quaternion.Dot(a, b), -1f, 1f);
        return MathF.Acos(d);
    }
}
