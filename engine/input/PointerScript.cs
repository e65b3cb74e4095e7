using System.Globalization;
using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A timed pointer script, as given on the command line: comma-separated events <c>SECONDS:down</c> or
/// <c>SECONDS:up</c>, optionally at a window position in pixels, <c>SECONDS:down@XxY</c>. Example: <c>"0.5:down,2.0:up,3.1:down,4:up"</c>. A hold is a down followed by an up.
/// </summary>
public sealed class PointerScript
{
    public readonly record struct Event(float Time, bool Down, Vector2? Position);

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
