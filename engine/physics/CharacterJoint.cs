using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Windlark.Engine;

/// <summary>
/// A ball-and-socket joint with a swing cone around <see cref="Joint.Axis"/> and a limited twist about it: a shoulder,
/// a hip or a neck.
/// </summary>
public sealed class CharacterJoint : Joint
{
    private float _swingLimit = 45f;
    private float _twistLimit = 30f;

    /// <summary>Largest angle, in degrees, between the axis as the two bodies carry it (0 to 179).</summary>
    public float SwingLimit
    {
        get => _swingLimit;
        set { _swingLimit = Math.Clamp(value, 1f, 179f); World?.MarkJointDirty(this); }
    }

    /// <summary>Largest twist, in degrees, either way about the axis (0 to 180).</summary>
    public float TwistLimit
    {
        get => _twistLimit;
        set { _twistLimit = Math.Clamp(value, 0f, 180f); World?.MarkJointDirty(this); }
    }

    internal override void CreateConstraints(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody body, Vector3 anchor, Vector3 axis)
    {
        var socket = world.CreateConstraint<BallSocket>(connected, body);
        socket.Initialize(anchor);
        Constraints.Add(socket);
        var cone = world.CreateConstraint<ConeLimit>(connected, body);
        cone.Initialize(axis, axis, AngularLimit.FromDegree(0f, _swingLimit));
        Constraints.Add(cone);
        var twist = world.CreateConstraint<TwistAngle>(connected, body);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(-_twistLimit, _twistLimit));
        Constraints.Add(twist);
    }
}
