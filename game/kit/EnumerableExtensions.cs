using Windlark.Engine;

namespace TessaCommon.Extensions;

/// <summary>
/// Random picks from any sequence with a fresh generator per call, seeded from the engine's real-time clock in
/// milliseconds: two calls within the same millisecond pick the same position. A run the host replays picks the same.
/// Use <see cref="ListExtensions.Random{T}"/> for the engine's shared sequence.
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

    private static int Draw(int count) => new SeededRandom(unchecked((int)(long)(Time.RealtimeSinceStartupAsDouble * 1000))).Next(count);
}
