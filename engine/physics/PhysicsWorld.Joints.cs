using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;

namespace Windlark.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<(RigidBody, RigidBody), int> _jointedPairs = new();

    internal void Add(Joint joint)
    {
        if (_disposed || joint.World is not null) return;
        joint.World = this;
        joint.WorldIndex = _joints.Count;
        _joints.Add(joint);
    }

    internal void Remove(Joint joint)
    {
        if (joint.World != this) return;
        if (!_disposed) Tear(joint);
        int i = joint.WorldIndex;
        int last = _joints.Count - 1;
        if (i >= 0 && i <= last && ReferenceEquals(_joints[i], joint))
        {
            _joints[i] = _joints[last];
            _joints[i].WorldIndex = i;
            _joints.RemoveAt(last);
        }
        joint.World = null;
        joint.WorldIndex = -1;
    }

    internal void MarkJointDirty(Joint joint)
    {
        if (joint.World == this) Tear(joint);
    }

    /// <summary>
    /// Ties every joint whose bodies are both in the world and unties those that lost one. A body that left the world
    /// and came back is a new solver body, so its joints are tied again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void SyncJoints()
    {
        if (_joints.Count == 0) return;
        bool rebuilt = false;
        foreach (var joint in _joints)
        {
            var body = joint.Body?.Sim.Body;
            var connected = joint.ConnectedBody is { IsDestroyed: false } c ? c.Sim.Body : null;
            bool unchanged = ReferenceEquals(body, joint.BuiltBody) && ReferenceEquals(connected, joint.BuiltConnected);
            if (unchanged && (body is null || connected is null || joint.Constraints.Count > 0)) continue;
            Tear(joint);
            if (body is null || connected is null || ReferenceEquals(body, connected)) continue;
            Tie(joint, body, connected);
            rebuilt = true;
        }
        if (rebuilt) _changed = true;
    }

    private void Tie(Joint joint, RigidBody body, RigidBody connected)
    {
        if (!joint.HasRest) joint.CaptureRest();

        // The solver measures angles from the pose the bodies hold when the constraints are made: stand this body in
        // its rest pose on the connected one for that moment, wherever it is now.
        var savedPosition = body.Position;
        var savedOrientation = body.Orientation;
        Quaternion restOrientation = Quaternion.Normalize((Quaternion)connected.Orientation * joint.RestRotation);
        Vector3 restPosition = (Vector3)connected.Position + Vector3.Transform(joint.RestOffset, connected.Orientation);
        body.Orientation = restOrientation;
        body.Position = restPosition;
        var anchor = restPosition + Vector3.Transform(joint.OwnAnchorLocal, restOrientation);
        var axis = Vector3.Normalize(Vector3.Transform(joint.Axis, restOrientation));
        joint.CreateConstraints(_world, connected, body, anchor, axis);
        body.Orientation = savedOrientation;
        body.Position = savedPosition;

        joint.BuiltBody = body;
        joint.BuiltConnected = connected;
        joint.BuiltApart = !joint.EnableCollision;
        if (joint.BuiltApart)
        {
            AddJointedPair(body, connected);
            AddJointedPair(connected, body);
        }
    }

    private void Tear(Joint joint)
    {
        foreach (var constraint in joint.Constraints)
        {
            // Removing a body from the solver removes its constraints with it.
            if (constraint.IsValid) _world.Remove(constraint);
        }
        joint.Constraints.Clear();
        if (joint.BuiltBody is { } body && joint.BuiltConnected is { } connected && joint.BuiltApart)
        {
            RemoveJointedPair(body, connected);
            RemoveJointedPair(connected, body);
        }
        joint.BuiltBody = null;
        joint.BuiltConnected = null;
        joint.BuiltApart = false;
        _changed = true;
    }

    private void AddJointedPair(RigidBody a, RigidBody b) =>
        _jointedPairs[(a, b)] = _jointedPairs.TryGetValue((a, b), out int n) ? n + 1 : 1;

    private void RemoveJointedPair(RigidBody a, RigidBody b)
    {
        if (!_jointedPairs.TryGetValue((a, b), out int n)) return;
        if (n <= 1) _jointedPairs.Remove((a, b));
        else _jointedPairs[(a, b)] = n - 1;
    }

    private void DisposeJoints()
    {
        foreach (var joint in _joints)
        {
            joint.Constraints.Clear();
            joint.BuiltBody = null;
            joint.BuiltConnected = null;
            joint.World = null;
            joint.WorldIndex = -1;
        }
        _joints.Clear();
        _jointedPairs.Clear();
    }

    /// <summary>Two bodies tied by a joint that keeps them apart from each other's contacts.</summary>
    private bool AreJointedApart(RigidBody? a, RigidBody? b) =>
        _jointedPairs.Count > 0 && a is not null && b is not null && _jointedPairs.ContainsKey((a, b));
}
