using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The world's bookkeeping for one <see cref="Collider"/>: its shape, the body it rides on (or its own static body),
/// its place in the world, the pose last synchronised and whether anything on its object handles contacts.
/// </summary>
internal struct ColliderWorldState
{
    public ColliderWorldState()
    {
    }

    public PhysicsWorld? World;
    public ColliderShape? Shape;

    /// <summary>The shape the collider had when it last left a body, taken back when it joins one again.</summary>
    public ColliderShape? SpareShape;
    public Rigidbody? Body;
    public Jitter2.Dynamics.RigidBody? StaticBody;
    public int WorldIndex = -1;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;

    /// <summary>The world's receiver epoch when <see cref="HasReceivers"/> was last worked out.</summary>
    public long ReceiversStamp = -1;

    /// <summary>Whether a behaviour on this object (or the body's) handles contacts, as of <see cref="ReceiversStamp"/>.</summary>
    public bool HasReceivers;
}
