using System.Numerics;
using Jitter2.Dynamics;

namespace Windlark.Engine;

/// <summary>
/// The world's bookkeeping for one <see cref="Rigidbody"/>: its Jitter2 body and place in the world, what waits for
/// the next step (forces, velocities, move targets) and the poses last exchanged with the transform.
/// </summary>
internal struct RigidbodyWorldState
{
    public RigidbodyWorldState()
    {
    }

    public PhysicsWorld? World;
    public RigidBody? Body;
    public int WorldIndex = -1;
    public Vector3 PendingVelocity;
    public Vector3 PendingAngularVelocity;
    public Vector3 PendingTorque;
    public bool HasMoveTarget;
    public bool MovedThisStep;
    public Vector3 MoveTarget;
    public bool HasRotateTarget;
    public Quaternion RotateTarget;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 VelocityBeforeStep;
    public Vector3 KinematicRestVelocity;
    public Vector3 KinematicRestAngular;

    /// <summary>Something other than the solver set the body's pose since the last pull: write it to the transform.</summary>
    public bool PoseWritten;

    /// <summary>The body was awake at the last pull, so the step may have moved it before it fell asleep.</summary>
    public bool WasActive;

    /// <summary>Set when the body joins the world: Jitter2's own gravity starts one step late, the world adds that step.</summary>
    public bool FirstStepGravity;
}
