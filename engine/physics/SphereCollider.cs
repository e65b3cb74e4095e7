/*
 * Sizes a sphere shape from a stored radius and the scale passed to BuildShape; setting the radius
 * only stores it and calls GeometryChanged.
 */
using System.Numerics;

namespace Windlark.Engine;

/// <summary>A sphere; non-uniform scale uses the largest axis.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override void BuildShape(ColliderShape shape, Vector3 scale)
    {
        // Absolute values make a mirrored axis count by its size: radius 0.5 at scale (-3, 1, 2)
        // gives 1.5.
        var s = Vector3.Abs(scale);
        shape.SetSphere(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)));
    }
}
