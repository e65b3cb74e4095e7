using System.Text;
using Windlark.Engine;

namespace TessaCommon.Extensions;

/// <summary>List helpers; the random ones draw from the engine's global generator, so a seeded run repeats.</summary>
public static class ListExtensions
{
    private const string Separator = ", ";

    public static List<T> Clone<T>(this IEnumerable<T> list) => new(list);

    /// <summary>Every element's text followed by ", ", the last one too; an element without a value adds only the separator.</summary>
    public static string JoinToString<T>(this IEnumerable<T> list)
    {
        var text = new StringBuilder();
        foreach (var item in list) text.Append(item).Append(Separator);
        return text.ToString();
    }

    /// <exception cref="IndexOutOfRangeException">The list is empty.</exception>
    public static T Random<T>(this IList<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("List is Empty");
        if (list.Count == 1) return list[0];
        return list[GameRandom.Range(0, list.Count)];
    }

    public static T? RandomOrDefault<T>(this IList<T> list) => list.Count == 0 ? default : list.Random();

    /// <summary>
    /// Removes every element whose first occurrence lies after <paramref name="index"/>: a list without repeats keeps
    /// its first <paramref name="index"/> + 1 elements. A negative index leaves the list as it is.
    /// </summary>
    public static void RemoveAfterAt<T>(this List<T> list, int index)
    {
        if (index < 0 || index >= list.Count - 1) return;
        var comparer = EqualityComparer<T>.Default;
        int kept = index + 1;
        for (int i = kept; i < list.Count; i++)
        {
            var item = list[i];
            // A repeat of an element that is kept is kept too.
            if (list.FindIndex(0, kept, x => comparer.Equals(x, item)) >= 0) list[kept++] = item;
        }
        list.RemoveRange(kept, list.Count - kept);
    }

    public static void RemoveLast<T>(this IList<T> list)
    {
        if (list.Count > 0) list.RemoveAt(list.Count - 1);
    }

    /// <summary>Shuffles in place from the end towards the start; every order can come out.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
