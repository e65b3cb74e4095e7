/*
 * Turns a radius, a total height and an axis into the radius and half straight length of a capsule
 * built along Y, which the axis rotation then lays along the chosen axis.
 */
using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A capsule of total <see cref="Height"/> (caps included) along the local axis <see cref="Direction"/>
/// (0 = x, 1 = y, 2 = z). The radius scales with the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    public int Direction
    {
        get => _direction;
        set
        {
            // As a uint a negative value becomes huge, so one comparison rejects both ends before
            // the field changes.
            if ((uint)value > 2) throw new ArgumentOutOfRangeException(nameof(value), "The capsule axis is 0 (x), 1 (y) or 2 (z).");
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// A quarter turn carries the shape's Y onto +X or +Z; the cases must match those in
    /// BuildShape.
    /// </summary>
    internal override Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override void BuildShape(ColliderShape shape, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        float axisScale, radiusScale;
        switch (_direction)
        {
            case 0:
                axisScale = s.X;
                radiusScale = MathF.Max(s.Y, s.Z);
                break;
            case 2:
                axisScale = s.Z;
                radiusScale = MathF.Max(s.X, s.Y);
                break;
            default:
                axisScale = s.Y;
                radiusScale = MathF.Max(s.X, s.Z);
                break;
        }
        float r = MathF.Abs(_radius) * radiusScale;
        float h = MathF.Abs(_height) * axisScale;
        // Half the height less one cap: the defaults at scale 1 give 1 - 0.5 = 0.5. A height below
        // twice the radius gives 0, leaving a sphere of that radius.
        shape.SetCapsule(r, MathF.Max(0f, h * 0.5f - r));
    }
}
