using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Windlark.Engine;

// Colliders and rigidbodies joining and leaving the Jitter2 world, and changes to their shape, mass and motion type.
public sealed partial class PhysicsWorld
{
    internal void Add(Collider c)
    {
        if (_disposed || c.Sim.World is not null) return;
        if (_colliders.Count == 0)
        {
            FirstUseWarmUp.Start();
            CastCacheReserve.Fill();
        }
        c.Sim.World = this;
        c.Sim.WorldIndex = _colliders.Count;
        _colliders.Add(c);
        _changed = true;
        Attach(c);
    }

    internal void Remove(Collider c)
    {
        if (c.Sim.World != this) return;
        if (!_disposed) Detach(c);
        int i = c.Sim.WorldIndex;
        int last = _colliders.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_colliders[i], c))
        {
            _colliders[i] = _colliders[last];
            _colliders[i].Sim.WorldIndex = i;
            _colliders.RemoveAt(last);
        }
        ResetCollider(c);
    }

    /// <summary>Takes the collider out of the world and puts it back, picking up its current rigidbody and flags.</summary>
    internal void Reregister(Collider c)
    {
        if (c.Sim.World != this || _disposed) return;
        Detach(c);
        Attach(c);
    }

    private static void ResetCollider(Collider c)
    {
        c.Sim.World = null;
        c.Sim.WorldIndex = -1;
        c.Sim.Shape = null;
        c.Sim.Body = null;
        c.Sim.StaticBody = null;
    }

    private void Attach(Collider c)
    {
        _changed = true;
        var rb = c.GetComponentInParent<Rigidbody>();
        if (rb is not null && (rb.Sim.World != this || rb.Sim.Body is null)) rb = null;

        // A collider switched off and on again (a ragdoll's limbs at every landing) takes its old shape back once no body
        // holds it; a new one for each switch would be garbage on the frame of the switch.
        var shape = c.Sim.SpareShape is { RigidBody: null } spare ? spare : new ColliderShape(c);
        c.Sim.SpareShape = null;
        c.Sim.Shape = shape;
        c.Sim.Body = rb;
        var t = c.Transform;
        var scale = t.LossyScale;
        c.Sim.SyncedScale = scale;
        c.BuildShape(shape, scale);

        if (rb is null)
        {
            c.Sim.SyncedPosition = t.Position;
            c.Sim.SyncedRotation = t.Rotation;
            shape.SetPlacement(c.ScaledCenter(scale), c.AxisRotation);
            var body = _world.CreateRigidBody();
            body.Tag = c;
            body.MotionType = MotionType.Static;
            body.Position = c.Sim.SyncedPosition;
            body.Orientation = c.Sim.SyncedRotation;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            JitterReserve.ReserveBody(_world, body);
            body.BeginCollide += _onBeginCollide;
            body.EndCollide += _onEndCollide;
            c.Sim.StaticBody = body;
        }
        else
        {
            PlaceOnBody(c, shape, rb, scale);
            rb.Sim.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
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
        c.Sim.SyncedPosition = relPos;
        c.Sim.SyncedRotation = relRot;
        shape.SetPlacement(relPos + Vector3.Transform(c.ScaledCenter(scale), relRot), Quaternion.Normalize(relRot * c.AxisRotation));
    }

    private void Detach(Collider c)
    {
        _changed = true;
        EndPairsOf(c);
        if (c.Sim.StaticBody is { } sb)
        {
            _world.Remove(sb);
        }
        else if (c.Sim.Body is { Sim.Body: { } jb } rb && c.Sim.Shape is { } shape)
        {
            jb.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(rb);
            c.Sim.SpareShape = shape;
        }
        c.Sim.Shape = null;
        c.Sim.Body = null;
        c.Sim.StaticBody = null;
    }

    /// <summary>Rebuilds a collider's shape after its size, centre or scale changed.</summary>
    internal void RefreshGeometry(Collider c)
    {
        if (_disposed || c.Sim.World != this || c.Sim.Shape is not { } shape) return;
        _changed = true;
        var scale = c.Transform.LossyScale;
        c.Sim.SyncedScale = scale;
        c.BuildShape(shape, scale);
        if (c.Sim.StaticBody is { } sb)
        {
            shape.SetPlacement(c.ScaledCenter(scale), c.AxisRotation);
            // Re-setting the pose makes Jitter2 refit the shape's bounds in the broad phase.
            sb.Position = sb.Position;
        }
        else if (c.Sim.Body is { Sim.Body: { } jb } rb)
        {
            PlaceOnBody(c, shape, rb, scale);
            UpdateMass(rb);
            jb.Position = jb.Position;
        }
    }

    internal void Add(Rigidbody rb)
    {
        if (_disposed || rb.Sim.World is not null) return;
        _changed = true;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        rb.Sim.World = this;
        rb.Sim.Body = body;
        rb.Sim.WorldIndex = _bodies.Count;
        rb.Sim.PoseWritten = true;
        _bodies.Add(rb);

        var t = rb.Transform;
        rb.Sim.SyncedPosition = t.Position;
        rb.Sim.SyncedRotation = t.Rotation;
        body.Position = rb.Sim.SyncedPosition;
        body.Orientation = rb.Sim.SyncedRotation;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        JitterReserve.ReserveBody(_world, body);
        body.AffectedByGravity = rb.UseGravity;
        rb.Sim.FirstStepGravity = true;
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
            if (c.Sim.Body != rb && ReferenceEquals(c.GetComponentInParent<Rigidbody>(), rb)) _scratchColliders.Add(c);
        }
        foreach (var c in _scratchColliders) Reregister(c);
        _scratchColliders.Clear();
    }

    internal void Remove(Rigidbody rb)
    {
        if (rb.Sim.World != this) return;
        if (_disposed)
        {
            rb.Sim.World = null;
            rb.Sim.Body = null;
            return;
        }
        _changed = true;
        var body = rb.Sim.Body!;
        rb.StoreVelocities(body.Velocity, body.AngularVelocity);

        var attached = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c.Sim.Body == rb) attached.Add(c);
        }
        foreach (var c in attached) Detach(c);

        _world.Remove(body);
        rb.Sim.Body = null;
        rb.Sim.World = null;
        int i = rb.Sim.WorldIndex;
        int last = _bodies.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_bodies[i], rb))
        {
            _bodies[i] = _bodies[last];
            _bodies[i].Sim.WorldIndex = i;
            _bodies.RemoveAt(last);
        }
        rb.Sim.WorldIndex = -1;

        // Colliders still running fall back to a parent body or become static; the others leave the world.
        foreach (var c in attached)
        {
            if (c.IsActiveAndEnabled) Attach(c);
            else Remove(c);
        }
    }

    internal void UpdateMass(Rigidbody rb)
    {
        if (rb.Sim.Body is not { } body) return;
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
        if (rb.Sim.Body is not { } body) return;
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
