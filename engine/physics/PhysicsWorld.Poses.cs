/*
 * Carries poses both ways between transforms and solver bodies, using the last exchanged pose,
 * kept in each object's Sim, to tell who moved. SyncTransforms pushes changed transforms into the
 * bodies, then refreshes colliders; PullPoses copies solver motion back through WritePose. For a
 * rigidbody or static collider the synced pose is in world space, but for a collider on a body it
 * is relative to that body. The PoseWritten flag set while pushing is consumed by the next
 * PullPoses.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Windlark.Engine;

// Pose synchronisation between transforms and Jitter2 bodies, in both directions.
public sealed partial class PhysicsWorld
{
    /// <summary>Brings static colliders and bodies up to date with transforms moved since the last step.</summary>
    public void SyncTransforms()
    {
        if (_disposed) return;
        SyncBodiesFromTransforms();
        SyncCollidersFromTransforms();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncBodiesFromTransforms()
    {
        foreach (var rb in _bodies)
        {
            var body = rb.Sim.Body!;
            var t = rb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            // Exact comparison is enough because WritePose stores the values the transform itself
            // reports. Kinematic bodies get the new pose but are not woken here.
            if (pos != rb.Sim.SyncedPosition)
            {
                _changed = true;
                rb.Sim.PoseWritten = true;
                body.Position = pos;
                rb.Sim.SyncedPosition = pos;
                if (!rb.IsKinematic) body.SetActivationState(true);
            }
            if (rot != rb.Sim.SyncedRotation)
            {
                _changed = true;
                rb.Sim.PoseWritten = true;
                body.Orientation = rot;
                rb.Sim.SyncedRotation = rot;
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
            bool rescaled = scale != c.Sim.SyncedScale;
            if (c.Sim.StaticBody is { } sb)
            {
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != c.Sim.SyncedPosition || rot != c.Sim.SyncedRotation)
                {
                    _changed = true;
                    c.Sim.SyncedPosition = pos;
                    c.Sim.SyncedRotation = rot;
                    sb.Position = pos;
                    sb.Orientation = rot;
                }
                if (rescaled) RefreshGeometry(c);
            }
            else if (c.Sim.Body is { } rb && !ReferenceEquals(c.GameObject, rb.GameObject))
            {
                // A child collider may move inside its body (an animated limb, a re-parented probe).
                var bt = rb.Transform;
                // The conjugate inverts a unit quaternion, giving the pose in the body's frame:
                // with the body at (1,0,0) turned 90 degrees about Y, a child at (1,0,-1) has
                // relPos (1,0,0).
                var inv = Quaternion.Conjugate(bt.Rotation);
                var relPos = Vector3.Transform(t.Position - bt.Position, inv);
                var relRot = inv * t.Rotation;
                // q and -q are the same rotation, hence the absolute dot product. The stored pose
                // changes only on a refresh, so slow drift adds up until it passes the tolerance.
                if (rescaled || !Near(relPos, c.Sim.SyncedPosition) || MathF.Abs(Quaternion.Dot(relRot, c.Sim.SyncedRotation)) < 1f - PoseTolerance)
                    RefreshGeometry(c);
            }
            else if (rescaled)
            {
                // A collider on the body's own object has no relative pose to track, so only a
                // scale change matters.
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
            var body = rb.Sim.Body!;
            if (rb.IsKinematic)
            {
                // Latched before the targets are cleared below, because the write-back at the end
                // of the loop depends on it.
                rb.Sim.MovedThisStep = rb.Sim.HasMoveTarget || rb.Sim.HasRotateTarget;
                if (rb.Sim.HasMoveTarget)
                {
                    // Lands exactly on the target and replaces the velocity with the stored rest
                    // value.
                    body.Position = rb.Sim.MoveTarget;
                    body.Velocity = rb.Sim.KinematicRestVelocity;
                    _changed = true;
                    rb.Sim.HasMoveTarget = false;
                }
                if (rb.Sim.HasRotateTarget)
                {
                    body.Orientation = rb.Sim.RotateTarget;
                    body.AngularVelocity = rb.Sim.KinematicRestAngular;
                    _changed = true;
                    rb.Sim.HasRotateTarget = false;
                }
            }
            else
            {
                // Jitter2 moves only awake bodies: one asleep since before the last step, whose pose nobody wrote,
                // is where its transform already says.
                bool active = body.IsActive;
                // WasActive covers a body that fell asleep since the previous pull: its final
                // movement is copied once, and the next pull skips it.
                bool moved = active || rb.Sim.WasActive || rb.Sim.PoseWritten;
                rb.Sim.WasActive = active;
                rb.Sim.PoseWritten = false;
                if (moved) WritePose(rb, body);
                continue;
            }
            // A kinematic body follows its transform: only a MovePosition/MoveRotation target moves the transform.
            // Writing the body's pose back otherwise would pin a kinematic child in place while its parent moves.
            if (rb.Sim.MovedThisStep) WritePose(rb, body);
        }
    }

    private static void WritePose(Rigidbody rb, RigidBody body)
    {
        var t = rb.Transform;
        t.SetPositionAndRotation(body.Position, body.Orientation);
        // Read back from the transform, not the body: a parented transform may round the value,
        // and the exact test in SyncBodiesFromTransforms would take that for a move and wake the
        // body.
        rb.Sim.SyncedPosition = t.Position;
        rb.Sim.SyncedRotation = t.Rotation;
    }
}
