using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Windlark.Engine;

/// <summary>
/// Room made ahead in Jitter2's own collections, so that play never grows them: the stepping thread's buffers, the
/// world's arbiter table (one small table per shard, each made on its first pair), its pools of arbiters and islands,
/// its lists of the pairs made, broken and dispatched in a step, the tree's list of moved proxies and stack of free nodes,
/// and each body's sets of contacts, connections and constraints, which all start empty. Without it the first pairs of a
/// session (the first touchdown, the ragdoll falling and coming apart) allocate a few hundred bytes a frame, and the first
/// hard landing 35 KB.
/// </summary>
/// <remarks>
/// Jitter2 offers no capacities, so the collections are reached by their names, for the version the project pins. Only
/// capacities change, and pooled objects are blank ones the world would make itself: no id, order or result does.
/// A collection that cannot be found is left as it is (play only allocates again), which the allocation tests catch.
/// </remarks>
internal static class JitterReserve
{
    /// <summary>Pairs in each shard of the arbiter table, and blank arbiters pooled.</summary>
    private const int ArbitersPerShard = 16;
    private const int PooledArbiters = 64;
    private const int PooledIslands = 16;
    private const int PairsInOneStep = 64;
    /// <summary>A moving body meets the ground, a gimmick and its ragdoll neighbours at once, each one or more pairs.</summary>
    private const int DynamicContacts = 16;
    private const int DynamicConnections = 32;
    private const int DynamicConstraints = 8;
    private const int IslandBodies = 16;
    /// <summary>Bodies one island search walks at most: a ragdoll and what it holds.</summary>
    private const int SearchedBodies = 64;
    /// <summary>A static piece of the course is met by the character and its ragdoll.</summary>
    private const int StaticContacts = 16;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;

    private static readonly FieldInfo? s_arbiters = typeof(World).GetField("arbiters", Instance);
    private static readonly FieldInfo? s_arbiterPool = typeof(World).GetField("arbiterPool", Instance);
    private static readonly FieldInfo? s_islandPool = typeof(World).GetField("islandPool", Instance);
    private static readonly FieldInfo? s_movedProxies = typeof(DynamicTree).GetField("movedProxies", Instance);
    private static readonly FieldInfo? s_freeNodes = typeof(DynamicTree).GetField("freeNodes", Instance);
    private static readonly FieldInfo? s_treeNodes = typeof(DynamicTree).GetField("nodes", Instance);
    private static readonly FieldInfo? s_contacts = typeof(RigidBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? s_connections = typeof(RigidBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? s_constraints = typeof(RigidBody).GetField("InternalConstraints", Instance);
    private static readonly FieldInfo? s_islandBodies = typeof(Island).GetField("InternalBodies", Instance);

    /// <summary>The world's own tables and pools, once, before anything is added.</summary>
    public static void ReserveWorld(World world)
    {
        if (s_arbiters?.GetValue(world) is { } table
            && table.GetType().GetField("dictionaries", Instance)?.GetValue(table) is Dictionary<ArbiterKey, Arbiter>[] shards)
        {
            foreach (var shard in shards) shard.EnsureCapacity(ArbitersPerShard);
        }
        if (s_arbiterPool?.GetValue(world) is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(PooledArbiters);
            while (arbiters.Count < PooledArbiters) arbiters.Push(new Arbiter());
        }
        PoolIslands(world);
        // The tree's proxies moved in a step, and the world's lists of pairs made, broken and dispatched in one.
        GrowBag(s_movedProxies?.GetValue(world.DynamicTree), PairsInOneStep);
        foreach (var name in (ReadOnlySpan<string>)["deferredArbiters", "brokenArbiters"])
            GrowBag(typeof(World).GetField(name, Instance)?.GetValue(world), PairsInOneStep);
        foreach (var name in (ReadOnlySpan<string>)["dispatchArbiters", "retiredArbiters", "inactivateIslands"])
            EnsureCapacity(typeof(World).GetField(name, Instance)?.GetValue(world), PairsInOneStep);
        ReserveFreeNodes(world.DynamicTree);
        // A body's shape taken off (a collider switched off) is found in its list by the type's default comparer,
        // which the runtime makes at its first use: the character's first landing.
        _ = EqualityComparer<RigidBodyShape>.Default;
    }

    /// <summary>
    /// The tree's stack of free nodes, which a proxy taken out pushes its nodes onto (the ragdoll's limbs switched off
    /// at a retry, a body placed back at the start): room for every node the tree has, so it never grows in play.
    /// </summary>
    private static void ReserveFreeNodes(DynamicTree tree)
    {
        if (s_freeNodes?.GetValue(tree) is Stack<int> free && s_treeNodes?.GetValue(tree) is Array nodes) free.EnsureCapacity(nodes.Length);
    }

    /// <summary>A collection of the framework (a list, stack, set or table) given room for <paramref name="count"/>.</summary>
    private static void EnsureCapacity(object? collection, int count) =>
        collection?.GetType().GetMethod("EnsureCapacity", [typeof(int)])?.Invoke(collection, [count]);

    /// <summary>Jitter2's own array-backed bag, given a larger array with what it holds.</summary>
    private static void GrowBag(object? bag, int count)
    {
        if (bag?.GetType().GetField("array", Instance) is not { } field || field.GetValue(bag) is not Array items || items.Length >= count) return;
        var larger = Array.CreateInstance(items.GetType().GetElementType()!, count);
        Array.Copy(items, larger, items.Length);
        field.SetValue(bag, larger);
    }

    /// <summary>
    /// A body's sets, for what it is now (a static one only ever has contacts), and the island pool topped up again:
    /// each new body takes its island from it, and a ragdoll coming apart needs fresh ones.
    /// </summary>
    public static void ReserveBody(World world, RigidBody body)
    {
        PoolIslands(world);
        bool moving = body.MotionType != MotionType.Static;
        (s_contacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(moving ? DynamicContacts : StaticContacts);
        if (!moving) return;
        if (s_connections?.GetValue(body) is List<RigidBody> connections && connections.Capacity < DynamicConnections)
            connections.Capacity = DynamicConnections;
        (s_constraints?.GetValue(body) as HashSet<Constraint>)?.EnsureCapacity(DynamicConstraints);
        ReserveIsland(body.Island);
    }

    /// <summary>
    /// What Jitter2 keeps per thread, made on the stepping thread before its first step. A contact deeper than 2 cm (a
    /// hard landing) is solved with an expanding polytope whose buffers (about 35 KB) come with the first one; one such
    /// contact between two overlapping balls of our own makes them, touching no world and requesting no shape id. The
    /// search that tells whether an island came apart (a ragdoll's limb leaving the ground) keeps its queues and lists.
    /// </summary>
    public static void ReserveThread()
    {
        var ball = new Ball();
        NarrowPhase.Collision(ball, ball, JQuaternion.Identity, new JVector(0.5f, 0f, 0f), out _, out _, out _, out _);
        var islandHelper = typeof(World).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue"])
            islandHelper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)?.SetValue(null, new Queue<RigidBody>(SearchedBodies));
        foreach (var name in (ReadOnlySpan<string>)["visitedBodiesLeft", "visitedBodiesRight"])
            islandHelper?.GetField(name, BindingFlags.Static | BindingFlags.NonPublic)?.SetValue(null, new List<RigidBody>(SearchedBodies));
    }

    /// <summary>A unit ball at the origin, as a support function alone.</summary>
    private readonly struct Ball : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result) => result = JVector.Normalize(direction);

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private static void PoolIslands(World world)
    {
        if (s_islandPool?.GetValue(world) is not Stack<Island> islands) return;
        islands.EnsureCapacity(PooledIslands);
        while (islands.Count < PooledIslands)
        {
            var island = new Island();
            ReserveIsland(island);
            islands.Push(island);
        }
    }

    private static void ReserveIsland(Island island) =>
        (s_islandBodies?.GetValue(island) as HashSet<RigidBody>)?.EnsureCapacity(IslandBodies);
}
