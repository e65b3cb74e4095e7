using System.Numerics;

namespace Windlark.Engine;

/// <summary>One ray of a batched ray cast (see <see cref="ScheduleBatch"/>).</summary>
public struct RaycastCommand
{
    public RaycastCommand(Vector3 from, Vector3 direction, float distance = float.PositiveInfinity,
        int layerMask = Windlark.Engine.LayerMask.DefaultRaycastLayers, int maxHits = 1)
    {
        From = from;
        Direction = direction;
        Distance = distance;
        LayerMask = layerMask;
        MaxHits = maxHits;
        QueryTriggerInteraction = QueryTriggerInteraction.UseGlobal;
    }

    public Vector3 From { get; set; }

    public Vector3 Direction { get; set; }

    public float Distance { get; set; }

    public int LayerMask { get; set; }

    /// <summary>Result slots this command owns; only the nearest hit is reported, further slots are left empty.</summary>
    public int MaxHits { get; set; }

    public QueryTriggerInteraction QueryTriggerInteraction { get; set; }

    /// <summary>
    /// Casts every command and writes command <c>i</c>'s nearest hit to <c>results[i * MaxHits]</c>
    /// (a zeroed slot on a miss). The batch runs at once on the calling thread, so <paramref name="minCommandsPerJob"/>
    /// changes nothing; the returned handle is already complete.
    /// </summary>
    public static JobHandle ScheduleBatch(TempBuffer<RaycastCommand> commands, TempBuffer<RaycastHit> results,
        int minCommandsPerJob, JobHandle dependsOn = default)
    {
        dependsOn.Complete();
        var cmds = commands.AsSpan();
        var hits = results.AsSpan();
        int needed = 0;
        for (int i = 0; i < cmds.Length; i++) needed += Math.Max(1, cmds[i].MaxHits);
        if (hits.Length < needed)
            throw new ArgumentException($"The results buffer holds {hits.Length} hits but the commands need {needed}.", nameof(results));

        var world = EngineRuntime.Current.GetSystem<PhysicsWorld>();
        int slot = 0;
        for (int i = 0; i < cmds.Length; i++)
        {
            ref readonly var c = ref cmds[i];
            int width = Math.Max(1, c.MaxHits);
            hits.Slice(slot, width).Clear();
            world.Raycast(c.From, c.Direction, out hits[slot], c.Distance, c.LayerMask, c.QueryTriggerInteraction);
            slot += width;
        }
        return default;
    }
}
