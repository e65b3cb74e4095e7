using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Windlark.Engine;

/// <summary>A hinge about <see cref="Joint.Axis"/>, turning between <see cref="MinAngle"/> and <see cref="MaxAngle"/>: a knee or an elbow.</summary>
public sealed class HingeJoint : Joint
{
    private float _minAngle = -90f;
    private float _maxAngle;

    /// <summary>Degrees the body may turn the negative way about the axis from its rest pose.</summary>
    public float MinAngle
    {
        get => _minAngle;
        set { _minAngle = Math.Clamp(value, -180f, 180f); World?.MarkJointDirty(this); }
    }

    /// <summary>Degrees the body may turn the positive way about the axis from its rest pose.</summary>
    public float MaxAngle
    {
        get => _maxAngle;
        set { _maxAngle = Math.Clamp(value, -180f, 180f); World?.MarkJointDirty(this); }
    }

    internal override void CreateConstraints(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody body, Vector3 anchor, Vector3 axis)
    {
        var socket = world.CreateConstraint<BallSocket>(connected, body);
        socket.Initialize(anchor);
        Constraints.Add(socket);
        var hinge = world.CreateConstraint<HingeAngle>(connected, body);
        hinge.Initialize(axis, AngularLimit.FromDegree(Math.Min(_minAngle, _maxAngle), Math.Max(_minAngle, _maxAngle)));
        Constraints.Add(hinge);
    }
}
