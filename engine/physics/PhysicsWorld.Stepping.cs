using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Dynamics;

namespace Windlark.Engine;

// One fixed step: poses and forces pushed into Jitter2, the world stepped (or skipped at rest), poses pulled back, contacts delivered.
public sealed partial class PhysicsWorld
{
    public void FixedStep(float dt)
    {
        if (_disposed) return;
        if (!s_threadReserved)
        {
            s_threadReserved = true;
            JitterReserve.ReserveThread();
        }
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

    /// <summary>Whether Jitter2's buffers of this thread have been made (see <see cref="JitterReserve.ReserveThread"/>).</summary>
    [ThreadStatic] private static bool s_threadReserved;

    /// <summary>The Jitter2 world changed without necessarily waking a body.</summary>
    internal void MarkChanged() => _changed = true;

    // The per-step loops (here, in the pose synchronisation and in the contact delivery) are compiled fully optimised
    // at once: they run every step from the first frame, and tiered compilation would leave them unoptimised for the
    // first half second or so, which is most of a short session or benchmark.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PushPoses(float dt)
    {
        SyncBodiesFromTransforms();
        SyncCollidersFromTransforms();

        foreach (var rb in _bodies)
        {
            var body = rb.Sim.Body!;
            if (rb.IsKinematic)
            {
                rb.Sim.KinematicRestVelocity = body.Velocity;
                rb.Sim.KinematicRestAngular = body.AngularVelocity;
                // A kinematic move sweeps the body through the step so that it pushes what it meets.
                if (rb.Sim.HasMoveTarget)
                {
                    body.Velocity = (rb.Sim.MoveTarget - (Vector3)body.Position) / dt;
                    _changed = true;
                }
                if (rb.Sim.HasRotateTarget)
                {
                    body.AngularVelocity = AngularVelocityTowards(body.Orientation, rb.Sim.RotateTarget, dt);
                    _changed = true;
                }
                rb.Sim.PendingVelocity = default;
                rb.Sim.PendingAngularVelocity = default;
                rb.Sim.PendingTorque = default;
            }
            else
            {
                if (rb.Sim.HasMoveTarget)
                {
                    body.Position = rb.Sim.MoveTarget;
                    rb.Sim.HasMoveTarget = false;
                    rb.Sim.PoseWritten = true;
                    _changed = true;
                }
                if (rb.Sim.HasRotateTarget)
                {
                    body.Orientation = rb.Sim.RotateTarget;
                    rb.Sim.HasRotateTarget = false;
                    rb.Sim.PoseWritten = true;
                    _changed = true;
                }
                if (body.AffectedByGravity != rb.UseGravity)
                {
                    body.AffectedByGravity = rb.UseGravity;
                    _changed = true;
                }
                var gravityStep = rb.Sim.FirstStepGravity && rb.UseGravity ? Gravity * dt : Vector3.Zero;
                rb.Sim.FirstStepGravity = false;
                ApplyForcesAndDrag(rb, body, gravityStep, dt);
            }
            rb.Sim.VelocityBeforeStep = body.Velocity;
        }
    }

    /// <remarks>
    /// Only touches the body's velocities when something acts on it: Jitter2 wakes a body whenever its velocity
    /// is set, so a resting body left alone can fall asleep.
    /// </remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyForcesAndDrag(Rigidbody rb, RigidBody body, Vector3 gravityStep, float dt)
    {
        bool linear = rb.Sim.PendingVelocity != Vector3.Zero || gravityStep != Vector3.Zero;
        bool angular = !rb.FreezeRotation && (rb.Sim.PendingAngularVelocity != Vector3.Zero || rb.Sim.PendingTorque != Vector3.Zero);
        if (!body.IsActive && !linear && !angular) return;
        if (linear || (rb.Drag > 0 && body.IsActive))
        {
            Vector3 v = (Vector3)body.Velocity + rb.Sim.PendingVelocity + gravityStep;
            if (rb.Drag > 0) v *= MathF.Max(0f, 1f - rb.Drag * dt);
            body.Velocity = v;
            _changed = true;
        }
        rb.Sim.PendingVelocity = default;

        if (angular || (!rb.FreezeRotation && rb.AngularDrag > 0 && body.IsActive && body.AngularVelocity.LengthSquared() > 1e-4f))
        {
            var t = rb.Sim.PendingTorque;
            ref readonly var inv = ref body.Data.InverseInertiaWorld;
            Vector3 w = (Vector3)body.AngularVelocity + rb.Sim.PendingAngularVelocity + new Vector3(
                inv.M11 * t.X + inv.M12 * t.Y + inv.M13 * t.Z,
                inv.M12 * t.X + inv.M22 * t.Y + inv.M23 * t.Z,
                inv.M13 * t.X + inv.M23 * t.Y + inv.M33 * t.Z);
            if (rb.AngularDrag > 0) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            body.AngularVelocity = w;
            _changed = true;
        }
        rb.Sim.PendingAngularVelocity = default;
        rb.Sim.PendingTorque = default;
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
}
