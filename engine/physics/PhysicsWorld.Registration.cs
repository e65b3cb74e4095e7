using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Windlark.Engine;

/// <summary>Colliders and rigidbodies joining and leaving the Jitter2 world, and changes to their shape, mass and motion type.</summary>
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (_disposed || c.World is not null) return;
        c.World = this;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _changed = true;
        Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (c.World != this) return;
        if (!_disposed) Detach(c);
        int i = c.WorldIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_colliders[i], c))
        {
            _colliders[i] = _colliders[last];
            _colliders[i].WorldIndex = i;
            _colliders.RemoveAt(last);
        }
        ResetCollider(c);
    }

    /// <summary>Takes the collider out of the world and puts it back, picking up its current rigidbody and flags.</summary>
    internal void Reregister(Collider c)
    {
        if (c.World != this || _disposed) return;
        Detach(c);
        Attach(c);
    }

    private static void ResetCollider(Collider c)
    {
        c.World = null;
        c.WorldIndex = -1;
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    private void Attach(Collider c)
    {
        _changed = true;
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb is not null && (rb.World != this || rb.Body is null)) rb = null;

        var shape = new ColliderShape(c);
        c.Shape = shape;
        c.Body = rb;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.SyncedScale = scale;
        c.BuildShape(shape, scale);

        if (rb is null)
        {
            c.SyncedPosition = t.Position;
            c.SyncedRotation = t.Rotation;
            shape.SetPlacement(c.ScaledCenter(scale), c.AxisRotation);
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = c.SyncedPosition;
            body.Orientation = c.SyncedRotation;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            body.BeginCollide += _onBeginCollide;
            body.EndCollide += _onEndCollide;
            c.StaticBody = body;
        }
        else
        {
            PlaceOnBody(c, shape, rb, scale);
            rb.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(rb);
        }
    }

    /// <summary>Places a collider's shape in its rigidbody's frame; remembers the relative pose for change detection.</summary>
    private static void PlaceOnBody(Collider c, ColliderShape shape, Rigidbody rb, Vector3 scale)
    {
        Vector3 relPos = Vector3.Zero;
        Quaternion relRot = Quaternion.Identity;
        if (!ReferenceEquals(c.GameObject, rb.GameObject))
        {
            var ct = c.Transform;
            var bt = rb.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            relPos = Vector3.Transform(ct.Position - bt.Position, inv);
            relRot = Quaternion.Normalize(inv * ct.Rotation);
        }
        c.SyncedPosition = relPos;
        c.SyncedRotation = relRot;
        shape.SetPlacement(relPos + Vector3.Transform(c.ScaledCenter(scale), relRot), Quaternion.Normalize(relRot * c.AxisRotation));
    }

    private void Detach(Collider c)
    {
        _changed = true;
        EndPairsOf(c);
        if (c.StaticBody is { } sb)
        {
            _world.Remove(sb);
        }
        else if (c.Body is { Body: { } jb } rb && c.Shape is { } shape)
        {
            jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(rb);
        }
        c.Shape = null;
        c.Body = null;
        c.StaticBody = null;
    }

    /// <summary>Rebuilds a collider's shape after its size, centre or scale changed.</summary>
    internal void RefreshGeometry(Collider c)
    {
        if (_disposed || c.World != this || c.Shape is not { } shape) return;
        _changed = true;
        var scale = c.Transform.LossyScale;
        c.SyncedScale = scale;
        c.BuildShape(shape, scale);
        if (c.StaticBody is { } sb)
        {
            shape.SetPlacement(c.ScaledCenter(scale), c.AxisRotation);
            // Re-setting the pose makes Jitter2 refit the shape's bounds in the broad phase.
            sb.Position = sb.Position;
        }
        else if (c.Body is { Body: { } jb } rb)
        {
            PlaceOnBody(c, shape, rb, scale);
            UpdateMass(rb);
            jb.Position = jb.Position;
        }
    }

    internal void Add(Rigidbody rb)
    {
        if (_disposed || rb.World is not null) return;
        _changed = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        rb.World = this;
        rb.Body = body;
        rb.WorldIndex = _bodies.Count;
        rb.PoseWritten = true;
        _bodies.Add(rb);

        var t = rb.Transform;
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        body.Position = rb.SyncedPosition;
        body.Orientation = rb.SyncedRotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        rb.FirstStepGravity = true;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Velocity = rb.StoredVelocity;
        if (!rb.FreezeRotation) body.AngularVelocity = rb.StoredAngularVelocity;
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        UpdateMass(rb);

        // Colliders that were static until now (added before the body, or woken first) join it.
        _scratchColliders.Clear();
        foreach (var c in _colliders)
        {
            if (c.Body != rb && ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb)) _scratchColliders.Add(c);
        }
        foreach (var c in _scratchColliders) Reregister(c);
        _scratchColliders.Clear();
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.World != this) return;
        if (_disposed)
        {
            rb.World = null;
            rb.Body = null;
            return;
        }
        _changed = true;
        var body = rb.Body!;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);

        var attached = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c.Body == rb) attached.Add(c);
        }
        foreach (var c in attached) Detach(c);

        _world.Remove(body);
        rb.Body = null;
        rb.World = null;
        int i = rb.WorldIndex;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], rb))
        {
            _bodies[i] = _bodies[last];
            _bodies[i].WorldIndex = i;
            _bodies.RemoveAt(last);
        }
        rb.WorldIndex = -1;

        // Colliders still running fall back to a parent body or become static; the others leave the world.
        foreach (var c in attached)
        {
            if (c.IsActiveAndEnabled) Attach(c);
            else Remove(c);
        }
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        _changed = true;
        if (body.Shapes.Count == 0)
        {
            // A body without shapes still needs an invertible inertia: that of a unit sphere of its mass.
            float i = 0.1f * rb.Mass;
            body.SetMassInertia(new JSymmetricMatrix(i, 0, 0, i, 0, i), rb.Mass);
        }
        else
        {
            body.SetMassInertia(rb.Mass);
        }
    }

    internal void ApplyMotionType(Rigidbody rb)
    {
        if (rb.Body is not { } body) return;
        _changed = true;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // A kinematic body goes where its transform (or MovePosition) takes it and nowhere else: it must not drift on
        // with the speed it had; made dynamic again it starts from rest.
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.SetActivationState(true);
        UpdateMass(rb);
    }
}
