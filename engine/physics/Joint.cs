using System.Numerics;
using Jitter2.Dynamics.Constraints;

namespace Windlark.Engine;

/// <summary>
/// Ties the rigidbody on this object to <see cref="ConnectedBody"/> at <see cref="Anchor"/>, so that the two move as
/// one jointed body wherever the solver takes them (a ragdoll's shoulder, hip, neck or knee).
/// </summary>
/// <remarks>
/// The pose the two bodies hold when the joint first joins the world is its rest pose: the anchor, the axis and the
/// angular limits are measured from it, and a body that leaves the world and comes back (an object switched off and
/// on) is tied again in that same rest frame, wherever the bodies stand then. While both bodies are kinematic the
/// joint holds nothing (the transforms lead); the solver keeps it as soon as one of them is dynamic. The two jointed
/// bodies do not collide with each other unless <see cref="EnableCollision"/> is set.
/// </remarks>
public abstract class Joint : Behaviour
{
    private Rigidbody? _connectedBody;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitY;
    private bool _enableCollision;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal int WorldIndex = -1;
    [NonSerialized] internal bool HasRest;
    /// <summary>This body's rest pose in the connected body's frame.</summary>
    [NonSerialized] internal Vector3 RestOffset;
    [NonSerialized] internal Quaternion RestRotation = Quaternion.Identity;
    [NonSerialized] internal Vector3 OwnAnchorLocal;
    [NonSerialized] internal Vector3 ConnectedAnchorLocal;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? BuiltBody;
    [NonSerialized] internal Jitter2.Dynamics.RigidBody? BuiltConnected;
    [NonSerialized] internal bool BuiltApart;
    [NonSerialized] internal readonly List<Constraint> Constraints = new(3);

    /// <summary>The body this one hangs on (the torso for a limb); none leaves the joint inert.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connectedBody;
        set
        {
            if (ReferenceEquals(_connectedBody, value)) return;
            _connectedBody = value;
            HasRest = false;
            World?.MarkJointDirty(this);
        }
    }

    /// <summary>The pivot in this object's local space.</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            HasRest = false;
            World?.MarkJointDirty(this);
        }
    }

    /// <summary>The joint's main axis in this object's local space: the twist axis of a swing joint, the hinge axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            if (value.LengthSquared() < 1e-8f || !float.IsFinite(value.LengthSquared())) throw new ArgumentException("A joint axis is a finite vector of non-zero length.", nameof(value));
            _axis = Vector3.Normalize(value);
            World?.MarkJointDirty(this);
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other (off by default: their shapes overlap at the joint).</summary>
    public bool EnableCollision
    {
        get => _enableCollision;
        set
        {
            if (_enableCollision == value) return;
            _enableCollision = value;
            World?.MarkJointDirty(this);
        }
    }

    /// <summary>The rigidbody on this object.</summary>
    public Rigidbody? Body => IsDestroyed ? null : GetComponent<Rigidbody>();

    /// <summary>
    /// How far apart, in world units, the anchor as this body carries it and the anchor as the connected body carries
    /// it are now: close to 0 while the joint holds. 0 before the joint has a rest pose.
    /// </summary>
    public float AnchorGap
    {
        get
        {
            if (!HasRest || _connectedBody is null || _connectedBody.IsDestroyed) return 0f;
            var own = Transform.Position + Vector3.Transform(OwnAnchorLocal, Transform.Rotation);
            var c = _connectedBody.Transform;
            var connected = c.Position + Vector3.Transform(ConnectedAnchorLocal, c.Rotation);
            return Vector3.Distance(own, connected);
        }
    }

    /// <summary>Remembers the pose the two bodies hold now as the joint's rest pose.</summary>
    internal void CaptureRest()
    {
        var c = _connectedBody!.Transform;
        var inv = Quaternion.Conjugate(c.Rotation);
        RestOffset = Vector3.Transform(Transform.Position - c.Position, inv);
        RestRotation = Quaternion.Normalize(inv * Transform.Rotation);
        var anchor = Transform.TransformPoint(_anchor);
        OwnAnchorLocal = Vector3.Transform(anchor - Transform.Position, Quaternion.Conjugate(Transform.Rotation));
        ConnectedAnchorLocal = Vector3.Transform(anchor - c.Position, inv);
        HasRest = true;
    }

    /// <summary>
    /// Creates the solver constraints between the connected body (first) and this body (second), both standing in the
    /// rest pose; <paramref name="anchor"/> and <paramref name="axis"/> are in world space.
    /// </summary>
    internal abstract void CreateConstraints(Jitter2.World world, Jitter2.Dynamics.RigidBody connected, Jitter2.Dynamics.RigidBody body, Vector3 anchor, Vector3 axis);

    protected internal override void OnEnable() => EngineRuntime.Current.GetSystem<PhysicsWorld>().Add(this);

    protected internal override void OnDisable() => World?.Remove(this);

    internal override void OnTornDown()
    {
        World?.Remove(this);
        base.OnTornDown();
    }
}
