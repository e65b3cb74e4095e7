using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A collision shape on a game object. With a <see cref="Rigidbody"/> on the same object or a parent it moves
/// with that body; without one it is static and follows its transform when something animates it.
/// </summary>
/// <remarks>
/// The shape takes the transform's lossy scale. Tag and layer are the object's. A disabled collider (or one on an
/// inactive object) takes no part in contacts and ray casts; a collider that stops while touching something sends
/// the exit callbacks (to both sides still alive) in the next physics step.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;

    /// <summary>What the physics world keeps on the collider while it takes part in the simulation.</summary>
    [NonSerialized] internal ColliderWorldState Sim = new();

    /// <summary>A trigger reports overlaps (<c>OnTriggerEnter/Stay/Exit</c>) and never pushes anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Sim.World?.Reregister(this);
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigidbody this collider moves with: the one on its object or the nearest parent, else null.</summary>
    public Rigidbody? AttachedRigidbody => Sim.World is not null ? Sim.Body : (IsDestroyed ? null : GetComponentInParent<Rigidbody>());

    /// <summary>World-space axis-aligned bounds of the shape (empty at the transform when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Sim.Shape?.RigidBody is null) return (Transform.Position, Transform.Position);
            var box = Sim.Shape.WorldBoundingBox;
            return (box.Min, box.Max);
        }
    }

    public Vector3 ClosestPointOnBounds(Vector3 position)
    {
        var (min, max) = Bounds;
        return Vector3.Clamp(position, min, max);
    }

    // A collider built switched off (a ragdoll's limbs) would make its shape when first switched on, in play: made now.
    protected internal override void Awake()
    {
        if (!Enabled) Sim.SpareShape ??= new ColliderShape(this);
    }

    protected internal sealed override void OnEnable() => EngineRuntime.Current.GetSystem<PhysicsWorld>().Add(this);

    protected internal sealed override void OnDisable() => Sim.World?.Remove(this);

    /// <summary>Writes this collider's primitive, sized by <paramref name="scale"/>, into the shape.</summary>
    internal abstract void BuildShape(ColliderShape shape, Vector3 scale);

    /// <summary>Extra rotation of the primitive inside the object (a capsule's axis).</summary>
    internal virtual Quaternion AxisRotation => Quaternion.Identity;

    internal Vector3 ScaledCenter(Vector3 scale) => _center * scale;

    protected void GeometryChanged() => Sim.World?.RefreshGeometry(this);
}
