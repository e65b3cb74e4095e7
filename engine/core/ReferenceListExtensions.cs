namespace Windlark.Engine;

/// <summary>
/// Finds an object itself in a list or an array, not an equal one. A list's own <c>Contains</c>, <c>IndexOf</c> and
/// <c>Remove</c>, and <c>Array.IndexOf</c>, ask the element type's default equality comparer, which the runtime makes
/// (and allocates) the first time a type is compared: for a kind of component first switched off in play, or the
/// first control focused from the keyboard, in a frame of play.
/// </summary>
public static class ReferenceListExtensions
{
    public static int IndexOfReference<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item)) return i;
        }
        return -1;
    }

    /// <summary>Where <paramref name="item"/> itself stands among the first <paramref name="count"/> of <paramref name="items"/>; -1 when not there.</summary>
    public static int IndexOfReference<T>(this T[] items, T item, int count) where T : class?
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], item)) return i;
        }
        return -1;
    }

    /// <summary>Removes <paramref name="item"/> itself; false when the list does not hold it.</summary>
    public static bool RemoveReference<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfReference(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
