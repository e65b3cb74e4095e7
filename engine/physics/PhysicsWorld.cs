using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Windlark.Engine;

/// <summary>
/// The rigid-body world of one engine runtime, over Jitter2. Colliders and rigidbodies register themselves when
/// they become active; get the world with <c>EngineRuntime.Current.GetSystem&lt;PhysicsWorld&gt;()</c> or use
/// the static <see cref="Physics"/> front.
/// </summary>
/// <remarks>
/// Each fixed step: static colliders and kinematic bodies take the poses of their transforms (when these changed),
/// pending forces and drag are applied, the world steps (in <see cref="SubstepCount"/> substeps), dynamic bodies
/// write their poses back to their transforms, then trigger and collision callbacks run. Single-threaded: call it
/// from the main loop only.
/// </remarks>
public sealed partial class PhysicsWorld : IFixedStepSystem, IDisposable
{
    private const float PoseTolerance = 1e-5f;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _scratchColliders = new();
    private bool _disposed;

    /// <summary>
    /// Set when the wrapper changed the Jitter2 world in a way that does not wake a body (a static collider moved,
    /// a shape added or removed, a mass or motion type changed); the next step then runs even if every body sleeps.
    /// </summary>
    private bool _changed = true;

    public PhysicsWorld()
    {
        _world = new World
        {
            SubstepCount = 4,
            // Resting bodies fall asleep and cost nothing until something wakes them (a force, a new velocity or
            // position, a collision with an awake body), as in the usual engines.
            AllowDeactivation = true,
            // Jitter2 integrates gravity itself, so resting bodies can fall asleep (setting a velocity by hand
            // every step would keep them awake). It lags one step on a body's first step; see FirstStepGravity.
            // gravity from the previous step's state, so a new body (or a new gravity) would lag one step.
            Gravity = new JVector(0, -9.81f, 0),
        };
        _world.BroadPhaseFilter = new TriggerFilter(this);
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPreFilter;
        _rayPost = RayPostFilter;
    }

    /// <summary>Physics runs before other fixed-step systems that want to see this step's poses.</summary>
    public int Order => 0;

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set
        {
            if (value == (Vector3)_world.Gravity) return;
            _world.Gravity = value;
            _changed = true;
            // Sleeping bodies would not notice, and awake ones would feel the change a step late.
            foreach (var rb in _bodies) rb.RestartGravity();
        }
    }

    /// <summary>Solver substeps inside one fixed step (4 by default).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Max(1, value);
    }

    /// <summary>Whether queries using <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (true by default).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Number of physics steps run so far.</summary>
    public int StepCount => _step;

    public void FixedStep(float dt)
    {
        if (_disposed) return;
        SyncJoints();
        PushPoses(dt);
        _step++;
        _worldStepped = NeedsWorldStep();
        if (_worldStepped)
        {
            _changed = false;
            _world.Step(dt, multiThread: false);
        }
        PullPoses();
        DeliverContacts();
    }

    /// <summary>
    /// A world where every body sleeps and nothing changed since the last step would come out
    /// of <see cref="World.Step"/> exactly as it went in, yet Jitter2 still scans its whole pair table (16 384
    /// slots) to find that out; resting scenes skip it. Contacts are still delivered: sleeping pairs keep staying,
    /// triggers at rest are tested by <see cref="StillOverlapsAtRest"/>.
    /// </summary>
    /// <remarks>
    /// Jitter2 wakes a body only at the start of its next step (<c>SetActivationState</c>, a new velocity), so
    /// the active count alone would miss a body just woken: every such write also goes through <see cref="MarkChanged"/>.
    /// </remarks>
    private bool NeedsWorldStep() => _changed || _world.RigidBodies.ActiveCount > 0;

    /// <summary>The Jitter2 world changed without necessarily waking a body.</summary>
    internal void MarkChanged() => _changed = true;

    /// <summary>Brings static colliders and bodies up to date with transforms moved since the last step.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncBodiesFromTransforms();
        SyncCollidersFromTransforms();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) ResetCollider(c);
        foreach (var rb in _bodies)
        {
            rb.Body = null;
            rb.World = null;
            rb.WorldIndex = -1;
        }
        _colliders.Clear();
        _bodies.Clear();
        _triggers.Clear();
        _triggerByKey.Clear();
        _solids.Clear();
        _solidByArbiter.Clear();
        DisposeJoints();
        _world.Dispose();
    }

    // ---- registration ----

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

    // ---- the step ----

    // The per-step loops (here and in the contact delivery) are compiled fully optimised at once: they run every
    // step from the first frame, and tiered compilation would leave them unoptimised for the first half second or
    // so, which is most of a short session or benchmark.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushPoses(float dt)
    {
        SyncBodiesFromTransforms();
        SyncCollidersFromTransforms();

        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.KinematicRestVelocity = body.Velocity;
                rb.KinematicRestAngular = body.AngularVelocity;
                // A kinematic move sweeps the body through the step so that it pushes what it meets.
                if (rb.HasMoveTarget)
                {
                    body.Velocity = (rb.MoveTarget - (Vector3)body.Position) / dt;
                    _changed = true;
                }
                if (rb.HasRotateTarget)
                {
                    body.AngularVelocity = AngularVelocityTowards(body.Orientation, rb.RotateTarget, dt);
                    _changed = true;
                }
                rb.PendingVelocity = default;
                rb.PendingAngularVelocity = default;
                rb.PendingTorque = default;
            }
            else
            {
                if (rb.HasMoveTarget)
                {
                    body.Position = rb.MoveTarget;
                    rb.HasMoveTarget = false;
                    rb.PoseWritten = true;
                    _changed = true;
                }
                if (rb.HasRotateTarget)
                {
                    body.Orientation = rb.RotateTarget;
                    rb.HasRotateTarget = false;
                    rb.PoseWritten = true;
                    _changed = true;
                }
                if (body.AffectedByGravity != rb.UseGravity)
                {
                    body.AffectedByGravity = rb.UseGravity;
                    _changed = true;
                }
                var gravityStep = rb.FirstStepGravity && rb.UseGravity ? Gravity * dt : Vector3.Zero;
                rb.FirstStepGravity = false;
                ApplyForcesAndDrag(rb, body, gravityStep, dt);
            }
            rb.VelocityBeforeStep = body.Velocity;
        }
    }

    /// <remarks>
    /// Only touches the body's velocities when something acts on it: Jitter2 wakes a body whenever its velocity
    /// is set, so a resting body left alone can fall asleep.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyForcesAndDrag(Rigidbody rb, RigidBody body, Vector3 gravityStep, float dt)
    {
        bool linear = rb.PendingVelocity != Vector3.Zero || gravityStep != Vector3.Zero;
        bool angular = !rb.FreezeRotation && (rb.PendingAngularVelocity != Vector3.Zero || rb.PendingTorque != Vector3.Zero);
        if (!body.IsActive && !linear && !angular) return;
        if (linear || (rb.Drag > 0 && body.IsActive))
        {
            Vector3 v = (Vector3)body.Velocity + rb.PendingVelocity + gravityStep;
            if (rb.Drag > 0) v *= MathF.Max(0f, 1f - rb.Drag * dt);
            body.Velocity = v;
            _changed = true;
        }
        rb.PendingVelocity = default;

        if (angular || (!rb.FreezeRotation && rb.AngularDrag > 0 && body.IsActive && body.AngularVelocity.LengthSquared() > 1e-4f))
        {
            var t = rb.PendingTorque;
            ref readonly var inv = ref body.Data.InverseInertiaWorld;
            Vector3 w = (Vector3)body.AngularVelocity + rb.PendingAngularVelocity + new Vector3(
                inv.M11 * t.X + inv.M12 * t.Y + inv.M13 * t.Z,
                inv.M12 * t.X + inv.M22 * t.Y + inv.M23 * t.Z,
                inv.M13 * t.X + inv.M23 * t.Y + inv.M33 * t.Z);
            if (rb.AngularDrag > 0) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            body.AngularVelocity = w;
            _changed = true;
        }
        rb.PendingAngularVelocity = default;
        rb.PendingTorque = default;
    }

    private static Vector3 AngularVelocityTowards(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = Quaternion.Negate(delta);
        float sinHalf = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sinHalf < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sinHalf, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sinHalf * (angle / dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncBodiesFromTransforms()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos != rb.SyncedPosition)
            {
                _changed = true;
                rb.PoseWritten = true;
                body.Position = pos;
                rb.SyncedPosition = pos;
                if (!rb.IsKinematic) body.SetActivationState(true);
            }
            if (rot != rb.SyncedRotation)
            {
                _changed = true;
                rb.PoseWritten = true;
                body.Orientation = rot;
                rb.SyncedRotation = rot;
                if (!rb.IsKinematic) body.SetActivationState(true);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncCollidersFromTransforms()
    {
        foreach (var c in _colliders)
        {
            var t = c.Transform;
            var scale = t.LossyScale;
            bool rescaled = scale != c.SyncedScale;
            if (c.StaticBody is { } sb)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != c.SyncedPosition || rot != c.SyncedRotation)
                {
                    _changed = true;
                    c.SyncedPosition = pos;
                    c.SyncedRotation = rot;
                    sb.Position = pos;
                    sb.Orientation = rot;
                }
                if (rescaled) RefreshGeometry(c);
            }
            else if (c.Body is { } rb && !ReferenceEquals(c.GameObject, rb.GameObject))
            {
                // A child collider may move inside its body (an animated limb, a re-parented probe).
                var bt = rb.Transform;
                var inv = Quaternion.Conjugate(bt.Rotation);
                var relPos = Vector3.Transform(t.Position - bt.Position, inv);
                var relRot = inv * t.Rotation;
                if (rescaled || !Near(relPos, c.SyncedPosition) || MathF.Abs(Quaternion.Dot(relRot, c.SyncedRotation)) < 1f - PoseTolerance)
                    RefreshGeometry(c);
            }
            else if (rescaled)
            {
                RefreshGeometry(c);
            }
        }
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < PoseTolerance * PoseTolerance;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PullPoses()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Body!;
            if (rb.IsKinematic)
            {
                rb.MovedThisStep = rb.HasMoveTarget || rb.HasRotateTarget;
                if (rb.HasMoveTarget)
                {
                    body.Position = rb.MoveTarget;
                    body.Velocity = rb.KinematicRestVelocity;
                    _changed = true;
                    rb.HasMoveTarget = false;
                }
                if (rb.HasRotateTarget)
                {
                    body.Orientation = rb.RotateTarget;
                    body.AngularVelocity = rb.KinematicRestAngular;
                    _changed = true;
                    rb.HasRotateTarget = false;
                }
            }
            else
            {
                // Jitter2 moves only awake bodies: one asleep since before the last step, whose pose nobody wrote,
                // is where its transform already says.
                bool active = body.IsActive;
                bool moved = active || rb.WasActive || rb.PoseWritten;
                rb.WasActive = active;
                rb.PoseWritten = false;
                if (moved) WritePose(rb, body);
                continue;
            }
            // A kinematic body follows its transform: only a MovePosition/MoveRotation target moves the transform.
            // Writing the body's pose back otherwise would pin a kinematic child in place while its parent moves.
            if (rb.MovedThisStep) WritePose(rb, body);
        }
    }

    private static void WritePose(Rigidbody rb, RigidBody body)
    {
        var t = rb.Transform;
        t.SetPositionAndRotation(body.Position, body.Orientation);
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
    }

    private sealed class TriggerFilter(PhysicsWorld owner) : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy proxyA, Jitter2.Collision.IDynamicTreeProxy proxyB) =>
            owner.FilterPair(proxyA, proxyB);
    }

    internal static ColliderShape? FindShape(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is ColliderShape s && s.ShapeId == shapeId) return s;
        }
        return null;
    }
}
