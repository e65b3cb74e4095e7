/*
 * Numbers names from 1 in order of first request, so ids can differ between runs; one lock keeps
 * both lookups consistent.
 */
namespace Windlark.Engine;

/// <summary>Named shader values are addressed by an identifier computed once from the name.</summary>
public static class Shader
{
    private static readonly Dictionary<string, int> s_ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_names = new();

    public static int PropertyToID(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (s_ids)
        {
            if (s_ids.TryGetValue(name, out var id)) return id;
            // One above the list index, so the first name gets 1 and NameOf subtracts 1 again.
            id = s_names.Count + 1;
            s_ids[name] = id;
            s_names.Add(name);
            return id;
        }
    }

    public static string NameOf(int id)
    {
        lock (s_ids) return id >= 1 && id <= s_names.Count ? s_names[id - 1] : "";
    }
}
