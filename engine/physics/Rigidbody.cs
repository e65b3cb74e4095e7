using System.Numerics;
using Jitter2.Dynamics;

namespace Windlark.Engine;

/// <summary>
/// Puts its object under the physics simulation. Colliders on the object and its children move with it.
/// </summary>
/// <remarks>
/// Forces added with <see cref="AddForce(Vector3, ForceMode)"/> collect until the world next steps (whether they were added in a
/// physics-step subscriber, <c>FixedUpdate</c> or a contact callback); setting <see cref="Velocity"/> acts at once.
/// A dynamic body writes its pose to the transform after every step; moving the transform by hand teleports it.
/// A kinematic body is moved only by its transform, <see cref="Position"/>, <see cref="MovePosition"/> or its own
/// velocity, and pushes dynamic bodies without being pushed. A body left at rest falls asleep (<see cref="IsSleeping"/>).
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;

    /// <summary>Set when the body joins the world: Jitter2's own gravity starts one step late, the world adds that step.</summary>
    internal bool FirstStepGravity;

    internal void RestartGravity()
    {
        if (Body is null || IsKinematic) return;
        FirstStepGravity = true;
        Wake();
    }

    /// <summary>Jitter2 wakes the body at the start of the next step; the world must not skip that step.</summary>
    private void Wake()
    {
        Body!.SetActivationState(true);
        World?.MarkChanged();
    }
    private bool _isKinematic;
    private bool _freezeRotation;

    [NonSerialized] internal PhysicsWorld? World;
    [NonSerialized] internal RigidBody? Body;
    [NonSerialized] internal int WorldIndex = -1;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;
    [NonSerialized] internal Vector3 PendingVelocity;
    [NonSerialized] internal Vector3 PendingAngularVelocity;
    [NonSerialized] internal Vector3 PendingTorque;
    [NonSerialized] internal bool HasMoveTarget;
    [NonSerialized] internal bool MovedThisStep;
    [NonSerialized] internal Vector3 MoveTarget;
    [NonSerialized] internal bool HasRotateTarget;
    [NonSerialized] internal Quaternion RotateTarget;
    [NonSerialized] internal Vector3 SyncedPosition;
    [NonSerialized] internal Quaternion SyncedRotation;
    [NonSerialized] internal Vector3 VelocityBeforeStep;
    [NonSerialized] internal Vector3 KinematicRestVelocity;
    [NonSerialized] internal Vector3 KinematicRestAngular;

    /// <summary>Something other than the solver set the body's pose since the last pull: write it to the transform.</summary>
    [NonSerialized] internal bool PoseWritten;

    /// <summary>The body was awake at the last pull, so the step may have moved it before it fell asleep.</summary>
    [NonSerialized] internal bool WasActive;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass is a positive, finite number.");
            _mass = value;
            World?.UpdateMass(this);
        }
    }

    /// <summary>Linear damping per second: each step scales the velocity by (1 − Drag·dt).</summary>
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Angular damping per second, applied like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (value) RestartGravity();
        }
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            World?.ApplyMotionType(this);
        }
    }

    /// <summary>No angular motion at all: contacts and torques never turn the body (an upright character).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body is null) return;
            Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) Body.AngularVelocity = default;
            World?.MarkChanged();
        }
    }

    public Vector3 Velocity
    {
        get => Body is null ? _velocity : (Vector3)Body.Velocity;
        set
        {
            _velocity = value;
            if (Body is not null)
            {
                Body.Velocity = value;
                Wake();
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? _angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Body is not null && !_freezeRotation)
            {
                Body.AngularVelocity = value;
                Wake();
            }
        }
    }

    /// <summary>World position of the body; setting it moves the body and the transform at once.</summary>
    public Vector3 Position
    {
        get => Body is null ? Transform.Position : (Vector3)Body.Position;
        set
        {
            HasMoveTarget = false;
            Transform.Position = value;
            if (Body is not null)
            {
                Body.Position = value;
                Wake();
                PoseWritten = true;
                SyncedPosition = Transform.Position;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Body is null ? Transform.Rotation : (Quaternion)Body.Orientation;
        set
        {
            HasRotateTarget = false;
            value = Quaternion.Normalize(value);
            Transform.Rotation = value;
            if (Body is not null)
            {
                Body.Orientation = value;
                Wake();
                PoseWritten = true;
                SyncedRotation = Transform.Rotation;
            }
        }
    }

    /// <summary>A dynamic body at rest for a while sleeps until a force, a velocity or a position change, or an awake body wakes it.</summary>
    public bool IsSleeping => Body is { IsActive: false } && !IsKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.FixedDeltaTime;
        PendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a world-space torque; Force and Impulse go through the body's inertia, the other modes act directly.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque * dt;
                break;
            case ForceMode.Impulse:
                PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                PendingAngularVelocity += torque * dt;
                break;
            default:
                PendingAngularVelocity += torque;
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next step (a kinematic body sweeps there, pushing what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        HasMoveTarget = true;
        MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        HasRotateTarget = true;
        RotateTarget = Quaternion.Normalize(rotation);
    }

    public void WakeUp()
    {
        if (Body is not null) Wake();
    }

    internal void StoreVelocities(Vector3 velocity, Vector3 angular)
    {
        _velocity = velocity;
        _angularVelocity = angular;
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal override void OnAttached()
    {
        if (GameObject.ActiveInHierarchy) EngineRuntime.Current.GetSystem<PhysicsWorld>().Add(this);
    }

    internal override void OnHierarchyActiveChanged()
    {
        if (GameObject.ActiveInHierarchy)
        {
            if (World is null && !IsDestroyed) EngineRuntime.Current.GetSystem<PhysicsWorld>().Add(this);
        }
        else
        {
            World?.Remove(this);
        }
    }

    internal override void OnTornDown() => World?.Remove(this);
}
