namespace Windlark.Engine;

/// <summary>
/// Managed bytes allocated on the main thread by each part of the frame loop (input, physics-step subscribers,
/// each fixed and frame system, <c>Update</c>, coroutines, R3's frame tick, <c>LateUpdate</c> …), summed over the
/// frames it was attached for: finds what makes a frame allocate. Attach it with <see cref="EngineRuntime.AllocationCounter"/>.
/// </summary>
/// <remarks>The counter's own bookkeeping is left out of the figures.</remarks>
public sealed class AllocationCounter
{
    private readonly Dictionary<string, long> _bytes = new();
    private long _mark;

    /// <summary>The bytes of each part that allocated at all, largest first.</summary>
    public IReadOnlyList<KeyValuePair<string, long>> Sources =>
        _bytes.Where(kv => kv.Value > 0).OrderByDescending(kv => kv.Value).ToList();

    public long Total => _bytes.Values.Sum();

    /// <summary>The bytes counted for one part, 0 when it never allocated.</summary>
    public long this[string part] => _bytes.GetValueOrDefault(part);

    public void Clear() => _bytes.Clear();

    internal void Begin() => _mark = GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Charges what was allocated since the last mark to <paramref name="part"/>: a name, or a subsystem named by its type.</summary>
    internal void Charge(object part)
    {
        long spent = GC.GetAllocatedBytesForCurrentThread() - _mark;
        if (spent != 0)
        {
            string name = part as string ?? part.GetType().Name;
            ref long slot = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_bytes, name, out _);
            slot += spent;
        }
        _mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
