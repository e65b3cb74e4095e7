using System.Numerics;
using Jitter2;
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
        JitterReserve.ReserveWorld(_world);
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

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var c in _colliders) ResetCollider(c);
        foreach (var rb in _bodies)
        {
            rb.Sim.Body = null;
            rb.Sim.World = null;
            rb.Sim.WorldIndex = -1;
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
