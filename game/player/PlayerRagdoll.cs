using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Switches the character's limb bodies between animated (kinematic, colliders off) and loose.</summary>
public class PlayerRagdoll : Behaviour
{
    private static readonly Vector3 ThrowImpulse = new(0, 30, 15);

    internal GameObject? _model;
    internal Rigidbody[] _ragdollRigidbodies = [];
    internal Collider[] _ragdollColliders = [];

    // Where each limb sits in the assembled body, so that switching the ragdoll off puts the body back together.
    private (Transform? Parent, Vector3 Position, Quaternion Rotation)[] _restPoses = [];

    protected override void Awake()
    {
        _restPoses = new (Transform?, Vector3, Quaternion)[_ragdollRigidbodies.Length];
        for (int i = 0; i < _ragdollRigidbodies.Length; i++)
        {
            var t = _ragdollRigidbodies[i].Transform;
            _restPoses[i] = (t.Parent, t.LocalPosition, t.LocalRotation);
        }
    }

    public void EnableRagdoll()
    {
        foreach (var c in _ragdollColliders) c.Enabled = true;
        foreach (var body in _ragdollRigidbodies)
        {
            // A loose limb answers to its joints only: under the animated pivot, or under a limb that the solver moves,
            // every move of the parent would drag it along as a teleport.
            body.Transform.SetParent(null, worldPositionStays: true);
            body.IsKinematic = false;
            body.AddForce(ThrowImpulse, ForceMode.Impulse);
        }
    }

    public void DisableRagdoll()
    {
        foreach (var c in _ragdollColliders) c.Enabled = false;
        for (int i = 0; i < _ragdollRigidbodies.Length; i++)
        {
            var body = _ragdollRigidbodies[i];
            body.IsKinematic = true;
            if (i >= _restPoses.Length) continue;
            var (parent, position, rotation) = _restPoses[i];
            if (!ReferenceEquals(body.Transform.Parent, parent)) body.Transform.SetParent(parent, false);
            body.Transform.SetLocalPositionAndRotation(position, rotation);
        }
    }

    // Loose limbs stand at the top of the scene; they go with the character.
    protected override void OnDestroy()
    {
        foreach (var body in _ragdollRigidbodies)
        {
            if (EngineObject.IsAlive(body) && body.Transform.Parent is null) Destroy(body.GameObject);
        }
    }
}
