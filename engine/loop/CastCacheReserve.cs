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
/// The cache is asked about pairs of the loaded types (is each one an instance of a few common interfaces?) until its
/// table has its largest size, or a whole round no longer grows it. The table is read by name, for its size only; where
/// it cannot be found the rounds stop after the first, which changes nothing.
/// </remarks>
internal static class CastCacheReserve
{
    private static readonly FieldInfo? s_table =
        typeof(object).Assembly.GetType("System.Runtime.CompilerServices.CastHelpers")?.GetField("s_table", BindingFlags.Static | BindingFlags.NonPublic);

    private static readonly Type[] s_targets =
    [
        typeof(IDisposable), typeof(System.Collections.IEnumerable), typeof(IComparable), typeof(ICloneable),
        typeof(IEnumerable<object>), typeof(IReadOnlyList<object>), typeof(IEquatable<object>), typeof(IFormattable),
    ];

    private static int s_filled;

    /// <summary>Once per process, on the thread that builds the first scene with physics, before its frames run.</summary>
    public static void Fill()
    {
        if (Interlocked.Exchange(ref s_filled, 1) != 0) return;
        var types = new List<Type>();
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            try
            {
                types.AddRange(assembly.GetTypes());
            }
            catch (ReflectionTypeLoadException e)
            {
                foreach (var t in e.Types) if (t is not null) types.Add(t);
            }
        }
        foreach (var target in s_targets)
        {
            int before = TableLength;
            for (int i = 0; i < types.Count; i++)
            {
                if (!types[i].ContainsGenericParameters) _ = target.IsAssignableFrom(types[i]);
                if (i % 256 == 255 && TableLength >= FullTableLength) return;
            }
            if (TableLength == before) return;
        }
    }

    // The runtime's largest table, in the 32-bit numbers it is made of: 4096 entries of 24 bytes and one of its own data.
    internal const int FullTableLength = (4096 + 1) * 24 / sizeof(int);

    internal static int TableLength => (s_table?.GetValue(null) as int[])?.Length ?? 0;
}
