namespace TessaCommon.Extensions;

/// <summary>
/// Random picks from any sequence with a fresh clock-seeded generator per call: two calls within one clock tick
/// pick the same position. Use <see cref="ListExtensions.Random{T}"/> where a seeded run must repeat.
/// </summary>
public static class EnumerableExtensions
{
    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException">The sequence is empty.</exception>
    public static T Random<T>(this IEnumerable<T> source)
    {
        var items = Materialise(source);
        if (items.Length == 0) throw new ArgumentOutOfRangeException(nameof(source), "The sequence is empty.");
        return items[Draw(items.Length)];
    }

    /// <exception cref="ArgumentNullException"><paramref name="source"/> is null.</exception>
    public static T? RandomOrDefault<T>(this IEnumerable<T> source)
    {
        var items = Materialise(source);
        return items.Length == 0 ? default : items[Draw(items.Length)];
    }

    private static T[] Materialise<T>(IEnumerable<T> source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source as T[] ?? source.ToArray();
    }

    private static int Draw(int count) => new Random(Environment.TickCount).Next(count);
}
