using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The analytic two-bone solver: bends the middle joint so the chain is as long as the distance to the target, then
/// swings the chain onto it, keeping the bend in the plane the limb already bends in.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-5f;

    /// <summary>Rotates <paramref name="upper"/> and <paramref name="lower"/> so that <paramref name="end"/> reaches <paramref name="target"/> (or points at it, as far as the limb stretches).</summary>
    public static void Solve(Transform upper, Transform lower, Transform end, Vector3 target)
    {
        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float lab = Vector3.Distance(a, b);
        float lbc = Vector3.Distance(b, c);
        if (lab < Epsilon || lbc < Epsilon) return;
        float lat = Math.Clamp(Vector3.Distance(a, target), Epsilon, lab + lbc - Epsilon);

        var ac = c - a;
        var ab = b - a;
        var at = target - a;
        if (ac.LengthSquared() < Epsilon * Epsilon || at.LengthSquared() < Epsilon * Epsilon) return;

        float acAb0 = Angle(ac, ab);
        float baBc0 = Angle(a - b, c - b);
        float acAt0 = Angle(ac, at);
        float acAb1 = MathF.Acos(Math.Clamp((lbc * lbc - lab * lab - lat * lat) / (-2f * lab * lat), -1f, 1f));
        float baBc1 = MathF.Acos(Math.Clamp((lat * lat - lab * lab - lbc * lbc) / (-2f * lab * lbc), -1f, 1f));

        var bendAxis = Vector3.Cross(ac, ab);
        if (bendAxis.LengthSquared() < Epsilon * Epsilon)
        {
            // A straight limb has no bend plane; bend it towards the upper bone's forward, as knees and elbows do.
            bendAxis = Vector3.Cross(ac, upper.Forward);
            if (bendAxis.LengthSquared() < Epsilon * Epsilon) bendAxis = Vector3.Cross(ac, upper.Up);
        }
        bendAxis = Vector3.Normalize(bendAxis);
        var swingAxis = Vector3.Cross(ac, at);
        swingAxis = swingAxis.LengthSquared() < Epsilon * Epsilon ? bendAxis : Vector3.Normalize(swingAxis);

        var bendUpper = Quaternion.CreateFromAxisAngle(bendAxis, acAb1 - acAb0);
        var bendLower = Quaternion.CreateFromAxisAngle(bendAxis, baBc1 - baBc0);
        var swing = Quaternion.CreateFromAxisAngle(swingAxis, acAt0);

        lower.Rotation = Quaternion.Normalize(bendLower * lower.Rotation);
        upper.Rotation = Quaternion.Normalize(swing * bendUpper * upper.Rotation);
    }

    private static float Angle(Vector3 u, Vector3 v)
    {
        float d = Vector3.Dot(Vector3.Normalize(u), Vector3.Normalize(v));
        return MathF.Acos(Math.Clamp(d, -1f, 1f));
    }
}
