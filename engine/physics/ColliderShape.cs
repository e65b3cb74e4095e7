using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Windlark.Engine;

/// <summary>
/// The Jitter2 shape behind one collider: a box, sphere or capsule placed at an offset and rotation in its
/// body's frame. Keeping the primitive and its placement in one shape lets a broad-phase proxy lead straight
/// back to its <see cref="Collider"/>, and lets a resize or a moved child collider update in place.
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private const float MinExtent = 1e-4f;

    public readonly Collider Owner;

    public ShapeKind Kind;
    public Vector3 HalfExtents;
    public float Radius;

    /// <summary>Half the length of a capsule's straight part, along the shape's local Y.</summary>
    public float HalfLength;

    public Vector3 Offset;
    public Quaternion Rotation = Quaternion.Identity;
    private bool _rotated;

    public ColliderShape(Collider owner) => Owner = owner;

    public void SetPlacement(Vector3 offset, Quaternion rotation)
    {
        Offset = offset;
        Rotation = rotation;
        _rotated = !IsIdentity(rotation);
    }

    public void SetBox(Vector3 halfExtents)
    {
        Kind = ShapeKind.Box;
        HalfExtents = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(MinExtent));
    }

    public void SetSphere(float radius)
    {
        Kind = ShapeKind.Sphere;
        Radius = MathF.Max(MathF.Abs(radius), MinExtent);
    }

    public void SetCapsule(float radius, float halfLength)
    {
        Kind = ShapeKind.Capsule;
        Radius = MathF.Max(MathF.Abs(radius), MinExtent);
        HalfLength = MathF.Max(halfLength, 0f);
    }

    private static bool IsIdentity(Quaternion q) => MathF.Abs(q.W) > 1f - 1e-7f;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        Vector3 d = direction;
        if (_rotated) d = Vector3.Transform(d, Quaternion.Conjugate(Rotation));
        Vector3 s = LocalSupport(d);
        if (_rotated) s = Vector3.Transform(s, Rotation);
        result = s + Offset;
    }

    private Vector3 LocalSupport(Vector3 d)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                return new Vector3(
                    d.X >= 0 ? HalfExtents.X : -HalfExtents.X,
                    d.Y >= 0 ? HalfExtents.Y : -HalfExtents.Y,
                    d.Z >= 0 ? HalfExtents.Z : -HalfExtents.Z);
            case ShapeKind.Sphere:
                return SphereSupport(d, Radius);
            default:
                var s = SphereSupport(d, Radius);
                s.Y += d.Y >= 0 ? HalfLength : -HalfLength;
                return s;
        }
    }

    private static Vector3 SphereSupport(Vector3 d, float r)
    {
        float len = d.Length();
        return len < 1e-12f ? new Vector3(r, 0, 0) : d * (r / len);
    }

    public override void GetCenter(out JVector point) => point = Offset;

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        Quaternion bodyRot = orientation;
        Vector3 bodyPos = position;
        var q = bodyRot * Rotation;
        var center = bodyPos + Vector3.Transform(Offset, bodyRot);
        var e = WorldExtents(q);
        box = new JBoundingBox(center - e, center + e);
    }

    private Vector3 WorldExtents(Quaternion q)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Vector3(Radius);
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(q);
                var h = HalfExtents;
                return new Vector3(
                    MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                    MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                    MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
            }
            default:
                var axis = Vector3.Transform(new Vector3(0, HalfLength, 0), q);
                return Vector3.Abs(axis) + new Vector3(Radius);
        }
    }

    /// <summary>Mass and inertia for unit density about the body origin, as Jitter2 sums them over a body's shapes.</summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        Vector3 diag;
        switch (Kind)
        {
            case ShapeKind.Sphere:
            {
                float r = Radius;
                mass = 4f / 3f * MathF.PI * r * r * r;
                float i = 0.4f * mass * r * r;
                diag = new Vector3(i);
                break;
            }
            case ShapeKind.Box:
            {
                var h = HalfExtents;
                mass = 8f * h.X * h.Y * h.Z;
                diag = mass / 3f * new Vector3(h.Y * h.Y + h.Z * h.Z, h.X * h.X + h.Z * h.Z, h.X * h.X + h.Y * h.Y);
                break;
            }
            default:
            {
                // A cylinder with two half spheres at its ends.
                float r = Radius, hl = HalfLength, len = 2f * hl;
                float mCyl = MathF.PI * r * r * len;
                float mCaps = 4f / 3f * MathF.PI * r * r * r;
                mass = mCyl + mCaps;
                float axial = mCyl * r * r / 2f + 0.4f * mCaps * r * r;
                float side = mCyl * (3f * r * r + len * len) / 12f + mCaps * (0.4f * r * r + hl * hl + 0.375f * hl * r);
                diag = new Vector3(side, axial, side);
                break;
            }
        }

        // Rotate the principal inertia into the body frame, then move it to the body origin.
        var rm = Matrix4x4.CreateFromQuaternion(Rotation);
        var o = Offset;
        float m = mass;
        float I(int a, int b)
        {
            float sum = 0;
            for (int k = 0; k < 3; k++) sum += Get(rm, k, a) * Get(rm, k, b) * Get(diag, k);
            float shift = (a == b ? o.LengthSquared() : 0f) - Get(o, a) * Get(o, b);
            return sum + m * shift;
        }
        inertia = new JSymmetricMatrix(I(0, 0), I(0, 1), I(0, 2), I(1, 1), I(1, 2), I(2, 2));
        com = o;
    }

    // Row-vector convention: row k of the rotation matrix is local axis k expressed in the body frame.
    private static float Get(in Matrix4x4 m, int row, int col) => m[row, col];

    private static float Get(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}
