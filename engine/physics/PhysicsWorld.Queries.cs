using System.Numerics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Windlark.Engine;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayHitsTriggers;

    /// <summary>The nearest collider along the ray within <paramref name="maxDistance"/>, or false.</summary>
    /// <remarks>
    /// Colliders whose layer is not in <paramref name="layerMask"/> are skipped (the default mask leaves out the
    /// ignore-raycast layer), as are colliders the ray starts inside. Triggers are hit unless the query or
    /// <see cref="QueriesHitTriggers"/> says otherwise.
    /// </remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (_disposed || !PrepareRay(ref direction, maxDistance, layerMask, queryTriggerInteraction)) return false;
        bool found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        hit = MakeHit(shape.Owner, origin, direction, normal, lambda);
        return true;
    }

    /// <summary>Every collider along the ray, nearest first, written into <paramref name="results"/>; returns the count.</summary>
    public int RaycastNonAlloc(Vector3 origin, Vector3 direction, Span<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (_disposed || results.Length == 0 || !PrepareRay(ref direction, maxDistance, layerMask, queryTriggerInteraction)) return 0;
        int count = 0;
        JVector o = origin;
        JVector d = direction;
        foreach (var c in _colliders)
        {
            if (c.Sim.Shape is not { RigidBody: not null } shape || !RayPreFilter(shape)) continue;
            if (!shape.RayCast(o, d, out var normal, out var lambda) || !(lambda > 0) || !(lambda <= maxDistance)) continue;
            var h = MakeHit(c, origin, direction, normal, lambda);
            // Insertion into the sorted prefix; the list is short.
            int at = count < results.Length ? count : results.Length - 1;
            if (count >= results.Length && h.Distance >= results[at].Distance) continue;
            while (at > 0 && results[at - 1].Distance > h.Distance)
            {
                results[at] = results[at - 1];
                at--;
            }
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    private bool PrepareRay(ref Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q)
    {
        if (layerMask == 0 || !(maxDistance > 0)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || float.IsInfinity(len)) return false;
        direction /= len;
        _rayMask = layerMask;
        _rayHitsTriggers = q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
        return true;
    }

    private static RaycastHit MakeHit(Collider c, Vector3 origin, Vector3 direction, Vector3 normal, float distance)
    {
        float n = normal.Length();
        return new RaycastHit
        {
            Collider = c,
            Distance = distance,
            Point = origin + direction * distance,
            Normal = n > 1e-12f ? normal / n : -direction,
        };
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not ColliderShape shape) return false;
        var c = shape.Owner;
        if (!_rayHitsTriggers && c.IsTrigger) return false;
        return (_rayMask & (1 << c.GameObject.Layer)) != 0;
    }

    // A ray that starts inside a shape reports it at distance 0; like the usual engines, such shapes are not hits.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0;
}
