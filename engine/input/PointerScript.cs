using System.Globalization;
using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A timed pointer script, as given on the command line: comma-separated events <c>SECONDS:down</c> or
/// <c>SECONDS:up</c>, optionally at a window position in pixels, <c>SECONDS:down@XxY</c>. Example: <c>"0.5:down,2.0:up,3.1:down,4:up"</c>. A hold is a down followed by an up.
/// <c>SECONDS:key=NAME</c> taps a key (a <see cref="Key"/> name, any case: <c>key=Tab</c>, <c>key=Down</c>), so a
/// script can drive the keyboard focus too.
/// </summary>
public sealed class PointerScript
{
    /// <summary>A pointer down or up, or with <paramref name="Key"/> set, a tap of that key.</summary>
    public readonly record struct Event(float Time, bool Down, Vector2? Position, Key Key = Key.None);

    public PointerScript(IEnumerable<Event> events) => Events = events.OrderBy(e => e.Time).ToArray();

    public IReadOnlyList<Event> Events { get; }

    public static PointerScript Parse(string text)
    {
        var events = new List<Event>();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split(':');
            if (parts.Length != 2) throw new FormatException($"Pointer event '{raw}' is not SECONDS:down or SECONDS:up.");
            if (!float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var t) || t < 0 || !float.IsFinite(t))
                throw new FormatException($"Pointer event '{raw}': '{parts[0]}' is not a time in seconds.");
            var action = parts[1];
            if (action.StartsWith("key=", StringComparison.OrdinalIgnoreCase))
            {
                var name = action[4..];
                if (!Enum.TryParse<Key>(name, ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key) || int.TryParse(name, out _))
                    throw new FormatException($"Pointer event '{raw}': '{name}' is not a key name.");
                events.Add(new Event(t, true, null, key));
                continue;
            }
            Vector2? at = null;
            int atIndex = action.IndexOf('@');
            if (atIndex >= 0)
            {
                var xy = action[(atIndex + 1)..].Split('x');
                if (xy.Length != 2
                    || !float.TryParse(xy[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var x)
                    || !float.TryParse(xy[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var y))
                    throw new FormatException($"Pointer event '{raw}': the position is not XxY in pixels.");
                at = new Vector2(x, y);
                action = action[..atIndex];
            }
            bool down = action switch
            {
                "down" or "press" => true,
                "up" or "release" => false,
                _ => throw new FormatException($"Pointer event '{raw}': '{action}' is neither down nor up."),
            };
            events.Add(new Event(t, down, at));
        }
        return new PointerScript(events);
    }
}
