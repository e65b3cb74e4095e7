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
    private bool _isKinematic;
    private bool _freezeRotation;

    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private Vector3 _angularVelocity;

    /// <summary>What the physics world keeps on the body while it takes part in the simulation.</summary>
    [NonSerialized] internal RigidbodyWorldState Sim = new();

    internal void RestartGravity()
    {
        if (Sim.Body is null || IsKinematic) return;
        Sim.FirstStepGravity = true;
        Wake();
    }

    /// <summary>Jitter2 wakes the body at the start of the next step; the world must not skip that step.</summary>
    private void Wake()
    {
        Sim.Body!.SetActivationState(true);
        Sim.World?.MarkChanged();
    }

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "Mass is a positive, finite number.");
            _mass = value;
            Sim.World?.UpdateMass(this);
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
            Sim.World?.ApplyMotionType(this);
        }
    }

    /// <summary>No angular motion at all: contacts and torques never turn the body (an upright character).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Sim.Body is null) return;
            Sim.Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
            if (value) Sim.Body.AngularVelocity = default;
            Sim.World?.MarkChanged();
        }
    }

    public Vector3 Velocity
    {
        get => Sim.Body is null ? _velocity : (Vector3)Sim.Body.Velocity;
        set
        {
            _velocity = value;
            if (Sim.Body is not null)
            {
                Sim.Body.Velocity = value;
                Wake();
            }
        }
    }

    /// <summary>Angular velocity in radians per second, world space.</summary>
    public Vector3 AngularVelocity
    {
        get => Sim.Body is null ? _angularVelocity : (Vector3)Sim.Body.AngularVelocity;
        set
        {
            _angularVelocity = value;
            if (Sim.Body is not null && !_freezeRotation)
            {
                Sim.Body.AngularVelocity = value;
                Wake();
            }
        }
    }

    /// <summary>World position of the body; setting it moves the body and the transform at once.</summary>
    public Vector3 Position
    {
        get => Sim.Body is null ? Transform.Position : (Vector3)Sim.Body.Position;
        set
        {
            Sim.HasMoveTarget = false;
            Transform.Position = value;
            if (Sim.Body is not null)
            {
                Sim.Body.Position = value;
                Wake();
                Sim.PoseWritten = true;
                Sim.SyncedPosition = Transform.Position;
            }
        }
    }

    public Quaternion Rotation
    {
        get => Sim.Body is null ? Transform.Rotation : (Quaternion)Sim.Body.Orientation;
        set
        {
            Sim.HasRotateTarget = false;
            value = Quaternion.Normalize(value);
            Transform.Rotation = value;
            if (Sim.Body is not null)
            {
                Sim.Body.Orientation = value;
                Wake();
                Sim.PoseWritten = true;
                Sim.SyncedRotation = Transform.Rotation;
            }
        }
    }

    /// <summary>A dynamic body at rest for a while sleeps until a force, a velocity or a position change, or an awake body wakes it.</summary>
    public bool IsSleeping => Sim.Body is { IsActive: false } && !IsKinematic;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float dt = Time.FixedDeltaTime;
        Sim.PendingVelocity += mode switch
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
                Sim.PendingTorque += torque * dt;
                break;
            case ForceMode.Impulse:
                Sim.PendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                Sim.PendingAngularVelocity += torque * dt;
                break;
            default:
                Sim.PendingAngularVelocity += torque;
                break;
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> in the next step (a kinematic body sweeps there, pushing what it meets).</summary>
    public void MovePosition(Vector3 position)
    {
        Sim.HasMoveTarget = true;
        Sim.MoveTarget = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        Sim.HasRotateTarget = true;
        Sim.RotateTarget = Quaternion.Normalize(rotation);
    }

    public void WakeUp()
    {
        if (Sim.Body is not null) Wake();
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
            if (Sim.World is null && !IsDestroyed) EngineRuntime.Current.GetSystem<PhysicsWorld>().Add(this);
        }
        else
        {
            Sim.World?.Remove(this);
        }
    }

    internal override void OnTornDown() => Sim.World?.Remove(this);
}
