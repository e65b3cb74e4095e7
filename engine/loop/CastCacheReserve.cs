using System.Reflection;

namespace Windlark.Engine;

/// <summary>
/// Grows the runtime's cast cache to its full size while the first scene with physics is built. The runtime remembers
/// the results of casts it cannot answer from the types alone (a store into an array of a base type, a variant
/// interface) in one table it doubles when a slot's neighbourhood is full, up to 4096 entries; the thread whose cast
/// finds it full makes the larger table, 49 KB and then 98 KB, and in a session that was, on some runs, the main thread
/// in the middle of an attempt, depending on what the workers had cast before. Full from the start, it never grows again.
/// </summary>
/// <remarks>
/// The cache is asked about pairs of types (is each of the engine's types one of a few common interfaces, or one of
/// the engine's own?) until its table has its largest size. The table is read by name, for its size only; where it
/// cannot be found every pair is asked once, a millisecond or two, and nothing else changes.
/// </remarks>
internal static class CastCacheReserve
{
    private static readonly FieldInfo? s_table =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);

    private static readonly Type[] s_commonTargets =
    [
        typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable),
        typeof(IEnumerable<object>), typeof(IReadOnlyList<object>), typeof(IEquatable<object>), typeof(IFormattable),
    ];

    private static int s_filled;

    /// <summary>The runtime's largest table, in the 32-bit numbers it is made of: 4096 entries of 24 bytes and one of its own data.</summary>
    internal const int FullTableLength = (4096 + 1) * 24 / sizeof(int);

    internal static int TableLength => (s_table?.GetValue(null) as int[])?.Length ?? 0;

    /// <summary>Once per process, on the thread that builds the first scene with physics, before its frames run.</summary>
    public static void Fill()
    {
        if (Interlocked.Exchange(ref s_filled, 1) != 0) return;
        Type[] types;
        try
        {
            types = typeof(CastCacheReserve).Assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = e.Types.Where(t => t is not null).ToArray()!;
        }
        var targets = new List<Type>(s_commonTargets);
        foreach (var type in types)
        {
            if (type.IsInterface && !type.ContainsGenericParameters) targets.Add(type);
        }
        int asked = 0;
        foreach (var target in targets)
        {
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                _ = target.IsAssignableFrom(type);
                if (++asked % 256 == 0 && TableLength >= FullTableLength) return;
            }
        }
    }
}
