using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Dynamics;

namespace Windlark.Engine;

public sealed partial class PhysicsWorld
{
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    // Room and pairs made ahead for the contacts a course has at once: a new contact in a step makes no object.
    private const int PairsAhead = 64;
    private readonly Dictionary<(ulong, ulong), TriggerPair> _triggerByKey = new(PairsAhead);
    private readonly List<TriggerPair> _triggers = new(PairsAhead);
    private readonly Stack<TriggerPair> _triggerPool = MakePairs<TriggerPair>();
    private readonly Dictionary<Arbiter, SolidPair> _solidByArbiter = new(PairsAhead, ReferenceEqualityComparer.Instance);
    private readonly List<SolidPair> _solids = new(PairsAhead);
    private readonly Stack<SolidPair> _solidPool = MakePairs<SolidPair>();
    private int _step;

    /// <summary>Whether Jitter2 stepped in this physics step (a resting world skips it, see <see cref="NeedsWorldStep"/>).</summary>
    private bool _worldStepped;

    /// <summary>
    /// Bumped at every delivery and before every callback (which may add or remove contact receivers): dates
    /// <see cref="ColliderWorldState.ReceiversStamp"/>.
    /// </summary>
    private long _receiverEpoch;

    private static Stack<T> MakePairs<T>() where T : new()
    {
        var pool = new Stack<T>(PairsAhead);
        for (int i = 0; i < PairsAhead; i++) pool.Push(new T());
        return pool;
    }

    private enum ContactKind
    {
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionStay,
        CollisionExit,
    }

    /// <summary>
    /// Jitter2 has no triggers of its own: every candidate pair passes through here, and pairs with a trigger
    /// are tested for overlap, recorded, and kept out of the solver.
    /// </summary>
    private bool FilterPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        var ca = a.Owner;
        var cb = b.Owner;
        if (!ca.IsTrigger && !cb.IsTrigger) return !AreJointedApart(a.RigidBody, b.RigidBody);
        // Two static colliders never report, as nothing can move one into the other under physics.
        if (ca.Sim.Body is null && cb.Sim.Body is null) return false;
        var ra = a.RigidBody;
        var rb = b.RigidBody;
        if (ra is null || rb is null || ReferenceEquals(ra, rb)) return false;
        if (NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) RecordTrigger(a, b);
        return false;
    }

    /// <summary>The pair table's lookups, insertion and removal, on a table of its own (see <see cref="FirstUseWarmUp"/>).</summary>
    internal static void WarmUpPairs()
    {
        var pairs = new Dictionary<(ulong, ulong), TriggerPair>(1);
        var key = (1UL, 2UL);
        if (!pairs.TryGetValue(key, out _)) pairs.Add(key, new TriggerPair());
        _ = pairs.TryGetValue(key, out _);
        pairs.Remove(key);
        pairs.Clear();
    }

    private void RecordTrigger(ColliderShape a, ColliderShape b)
    {
        var key = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (_triggerByKey.TryGetValue(key, out var pair))
        {
            pair.LastSeenStep = _step;
            return;
        }
        pair = _triggerPool.Count > 0 ? _triggerPool.Pop() : new TriggerPair();
        pair.A = a.Owner;
        pair.B = b.Owner;
        pair.Key = key;
        pair.LastSeenStep = _step;
        pair.IsNew = true;
        pair.Ended = false;
        _triggerByKey.Add(key, pair);
        _triggers.Add(pair);
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // Both bodies raise the event for the same arbiter; the first one wins.
        if (_solidByArbiter.ContainsKey(arbiter)) return;
        var key = arbiter.Handle.Data.Key;
        var body1 = arbiter.Body1;
        var body2 = arbiter.Body2;
        var a = FindShape(body1, key.Key1) ?? FindShape(body1, key.Key2);
        var b = FindShape(body2, key.Key2) ?? FindShape(body2, key.Key1);
        if (a is null || b is null) return;
        var pair = _solidPool.Count > 0 ? _solidPool.Pop() : new SolidPair();
        pair.Arbiter = arbiter;
        pair.ShapeA = a;
        pair.ShapeB = b;
        pair.BodyA = body1;
        pair.IsNew = true;
        pair.Ended = false;
        _solidByArbiter.Add(arbiter, pair);
        _solids.Add(pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (_solidByArbiter.Remove(arbiter, out var pair)) pair.Ended = true;
    }

    /// <summary>Ends every pair the collider takes part in; their exits go out with the next delivery.</summary>
    private void EndPairsOf(Collider c)
    {
        foreach (var p in _triggers)
        {
            if (p.Ended || (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c))) continue;
            p.Ended = true;
            _triggerByKey.Remove(p.Key);
        }
        foreach (var p in _solids)
        {
            if (p.Ended || (!ReferenceEquals(p.A, c) && !ReferenceEquals(p.B, c))) continue;
            p.Ended = true;
            _solidByArbiter.Remove(p.Arbiter);
        }
    }

    private void DeliverContacts()
    {
        _receiverEpoch++;
        DeliverTriggers();
        DeliverCollisions();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverTriggers()
    {
        // Callbacks may end pairs (a collider disabled or destroyed at once); those are delivered in this pass
        // when they come later in the list, and in the next step's pass otherwise.
        for (int i = 0; i < _triggers.Count; i++)
        {
            var p = _triggers[i];
            if (!p.Ended && p.LastSeenStep != _step && !StillOverlapsAtRest(p))
            {
                p.Ended = true;
                _triggerByKey.Remove(p.Key);
            }
            if (p.Ended)
            {
                if (!p.IsNew) SendTrigger(ContactKind.TriggerExit, p);
                p.IsNew = false;
                p.LastSeenStep = int.MinValue;
                continue;
            }
            var kind = p.IsNew ? ContactKind.TriggerEnter : ContactKind.TriggerStay;
            p.IsNew = false;
            SendTrigger(kind, p);
        }
        int w = 0;
        for (int r = 0; r < _triggers.Count; r++)
        {
            var p = _triggers[r];
            if (p.Ended && p.LastSeenStep == int.MinValue)
            {
                p.Reset();
                _triggerPool.Push(p);
            }
            else
            {
                _triggers[w++] = p;
            }
        }
        _triggers.RemoveRange(w, _triggers.Count - w);
    }

    /// <summary>
    /// Jitter2 drops a pair of sleeping or static bodies from its candidate pairs after a while (and a resting world
    /// is not stepped at all), so such a trigger pair goes unseen although nothing moved: test its overlap here.
    /// </summary>
    private bool StillOverlapsAtRest(TriggerPair p)
    {
        if (p.A.Sim.Shape is not { RigidBody: { } ra } a || p.B.Sim.Shape is not { RigidBody: { } rb } b) return false;
        if (ra.IsActive || rb.IsActive) return false;
        if (!NarrowPhase.Overlap(a, b, ra.Orientation, rb.Orientation, ra.Position, rb.Position)) return false;
        p.LastSeenStep = _step;
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void DeliverCollisions()
    {
        for (int i = 0; i < _solids.Count; i++)
        {
            var p = _solids[i];
            // Without a Jitter2 step, and with nothing changed since the last one, no arbiter can have gone.
            if (!p.Ended && _worldStepped && !ArbiterStillTouches(p))
            {
                p.Ended = true;
                _solidByArbiter.Remove(p.Arbiter);
            }
            bool heard = HasReceivers(p.A) || HasReceivers(p.B);
            if (p.Ended)
            {
                if (!p.IsNew && heard)
                {
                    p.ViewOfA.Begin(p.B, p.B.Sim.Body ?? null, Vector3.Zero);
                    p.ViewOfB.Begin(p.A, p.A.Sim.Body ?? null, Vector3.Zero);
                    SendCollision(ContactKind.CollisionExit, p);
                }
                p.IsNew = false;
                p.Arbiter = null!;
                continue;
            }
            bool entering = p.IsNew;
            p.IsNew = false;
            // Most resting contacts (a pile of crates) have nobody listening: skip building their contact views.
            if (!heard) continue;
            FillViews(p, entering);
            SendCollision(entering ? ContactKind.CollisionEnter : ContactKind.CollisionStay, p);
        }
        int w = 0;
        for (int r = 0; r < _solids.Count; r++)
        {
            var p = _solids[r];
            if (p.Ended && p.Arbiter is null)
            {
                p.Reset();
                _solidPool.Push(p);
            }
            else
            {
                _solids[w++] = p;
            }
        }
        _solids.RemoveRange(w, _solids.Count - w);
    }

    /// <summary>Jitter2 drops arbiters without an end event in some cases (a body's motion type changed); check the pair is still live.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool ArbiterStillTouches(SolidPair p)
    {
        var arbiter = p.Arbiter;
        if (arbiter.Handle.IsZero || !ReferenceEquals(arbiter.Body1, p.BodyA) || p.ShapeA.RigidBody is null || p.ShapeB.RigidBody is null) return false;
        return p.BodyA.Contacts.Contains(arbiter);
    }

    private static void FillViews(SolidPair p, bool entering)
    {
        var a = p.A;
        var b = p.B;
        var rbA = a.Sim.Body;
        var rbB = b.Sim.Body;
        Vector3 vA = rbA is null ? Vector3.Zero : entering ? rbA.Sim.VelocityBeforeStep : rbA.Velocity;
        Vector3 vB = rbB is null ? Vector3.Zero : entering ? rbB.Sim.VelocityBeforeStep : rbB.Velocity;
        p.ViewOfA.Begin(b, rbB, vB - vA);
        p.ViewOfB.Begin(a, rbA, vA - vB);

        ref var data = ref p.Arbiter.Handle.Data;
        var body1 = p.Arbiter.Body1;
        var body2 = p.Arbiter.Body2;
        uint mask = data.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) AddPoint(p, body1, body2, in data.Contact0);
        if ((mask & ContactData.MaskContact1) != 0) AddPoint(p, body1, body2, in data.Contact1);
        if ((mask & ContactData.MaskContact2) != 0) AddPoint(p, body1, body2, in data.Contact2);
        if ((mask & ContactData.MaskContact3) != 0) AddPoint(p, body1, body2, in data.Contact3);
    }

    private static void AddPoint(SolidPair p, RigidBody body1, RigidBody body2, in ContactData.Contact c)
    {
        Vector3 p1 = (Vector3)body1.Position + (Vector3)c.RelativePosition1;
        Vector3 p2 = (Vector3)body2.Position + (Vector3)c.RelativePosition2;
        Vector3 n = c.Normal;
        float separation = Vector3.Dot(p2 - p1, n);
        var mid = (p1 + p2) * 0.5f;
        // Jitter2's normal points from the first body towards the second; each side wants it pointing at itself.
        p.ViewOfA.AddContact(new ContactPoint(mid, -n, separation, p.A, p.B));
        p.ViewOfB.AddContact(new ContactPoint(mid, n, separation, p.B, p.A));
    }

    /// <remarks>Most colliders take part in several pairs; the answer is kept until the step ends or a callback runs.</remarks>
    private bool HasReceivers(Collider c)
    {
        if (c.Sim.ReceiversStamp == _receiverEpoch) return c.Sim.HasReceivers;
        bool heard = FindReceivers(c);
        c.Sim.ReceiversStamp = _receiverEpoch;
        c.Sim.HasReceivers = heard;
        return heard;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool FindReceivers(Collider c)
    {
        if (c.IsDestroyed) return false;
        var go = c.GameObject;
        if (HasContactBehaviour(go)) return true;
        var rb = c.Sim.Body;
        return rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.GameObject, go) && HasContactBehaviour(rb.GameObject);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool HasContactBehaviour(GameObject go)
    {
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is Behaviour b && (b.Callbacks & Behaviour.CallbackMask.Contacts) != 0) return true;
        }
        return false;
    }

    private void SendTrigger(ContactKind kind, TriggerPair p)
    {
        _receiverEpoch++;
        SendToSide(kind, p.A, p.B, null);
        SendToSide(kind, p.B, p.A, null);
    }

    private void SendCollision(ContactKind kind, SolidPair p)
    {
        _receiverEpoch++;
        SendToSide(kind, p.A, p.B, p.ViewOfA);
        SendToSide(kind, p.B, p.A, p.ViewOfB);
    }

    /// <summary>Calls the receiver's object and, when its rigidbody sits on another object, that object too.</summary>
    private static void SendToSide(ContactKind kind, Collider receiver, Collider other, Collision? collision)
    {
        if (receiver.IsDestroyed) return;
        var go = receiver.GameObject;
        Dispatch(go, kind, other, collision);
        var rb = receiver.Sim.Body;
        if (rb is not null && !rb.IsDestroyed && !ReferenceEquals(rb.GameObject, go)) Dispatch(rb.GameObject, kind, other, collision);
    }

    private static void Dispatch(GameObject go, ContactKind kind, Collider other, Collision? collision)
    {
        if (go.IsDestroyed) return;
        var list = go.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            // As in the usual engines, disabled behaviours hear contacts too, so that a contact can switch them on.
            if (list[i] is not Behaviour b || b.IsDestroyed || !b.Awoken || (b.Callbacks & Behaviour.CallbackMask.Contacts) == 0) continue;
            try
            {
                switch (kind)
                {
                    case ContactKind.TriggerEnter: b.OnTriggerEnter(other); break;
                    case ContactKind.TriggerStay: b.OnTriggerStay(other); break;
                    case ContactKind.TriggerExit: b.OnTriggerExit(other); break;
                    case ContactKind.CollisionEnter: b.OnCollisionEnter(collision!); break;
                    case ContactKind.CollisionStay: b.OnCollisionStay(collision!); break;
                    default: b.OnCollisionExit(collision!); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
