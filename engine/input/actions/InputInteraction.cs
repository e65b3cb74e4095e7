/*
 * Defines the hooks through which a binding's interaction drives an action, and parses the text
 * that configures them. ParseList splits the text at top-level commas and hands each piece to
 * Parse, which collects the parameters and picks the interaction by name. Malformed text ends in a
 * FormatException that quotes the offending part. The hooks do nothing by default, so a subclass
 * overrides just those it reacts to.
 */
using System.Globalization;

namespace Windlark.Engine;

/// <summary>
/// Turns one bound control's presses and releases into an action's started, performed and canceled notifications.
/// Written in a binding as <c>Press(behavior=1)</c>, <c>Hold</c> or <c>Hold(duration=0.8)</c>; several are
/// separated by commas.
/// </summary>
public abstract class InputInteraction
{
    /// <summary>
    /// Limits subclasses to this assembly, in keeping with Parse, which knows a fixed set of names.
    /// </summary>
    private protected InputInteraction()
    {
    }

    /// <summary>The name as written in a binding.</summary>
    public abstract string Name { get; }

    internal abstract InputInteraction CreateState();

    internal virtual void OnPress(InputAction.Driver driver) { }

    internal virtual void OnRelease(InputAction.Driver driver) { }

    /// <summary>Once a frame while the interaction is under way.</summary>
    internal virtual void OnFrame(InputAction.Driver driver, double now) { }

    internal virtual void Reset() { }

    /// <summary>The interactions of a binding's text; an empty text gives none.</summary>
    /// <exception cref="FormatException">The text names an interaction this system doesn't have, or a bad parameter.</exception>
    internal static InputInteraction[] ParseList(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<InputInteraction>();
        var result = new List<InputInteraction>();
        int depth = 0, start = 0;
        // Runs one step past the end so the last piece is added without a trailing comma. For
        // "Press(behavior=1),Hold" the comma at 17 yields the first piece and i = 22 yields
        // "Hold". A trailing comma leaves an empty piece, which Parse rejects.
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] == '(') depth++;
            else if (i < text.Length && text[i] == ')') depth--;
            else if (i == text.Length || (text[i] == ',' && depth == 0))
            {
                result.Add(Parse(text[start..i].Trim()));
                start = i + 1;
            }
        }
        return result.ToArray();
    }

    private static InputInteraction Parse(string text)
    {
        int open = text.IndexOf('(');
        var name = open < 0 ? text : text[..open].Trim();
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        if (open >= 0)
        {
            if (!text.EndsWith(')')) throw new FormatException($"interaction '{text}' has no closing parenthesis");
            foreach (var pair in text[(open + 1)..^1].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var parts = pair.Split('=', StringSplitOptions.TrimEntries);
                if (parts.Length != 2 || parts[0].Length == 0) throw new FormatException($"interaction '{text}': '{pair}' is not name=value");
                // Names ignore case, and a repeated parameter keeps its last value.
                parameters[parts[0]] = parts[1];
            }
        }
        // Behavior and Duration remove the parameter they read, so whatever is left in the
        // dictionary afterwards is unknown to that interaction. "Hold(behavior=1)" fails this way.
        InputInteraction interaction = name.ToLowerInvariant() switch
        {
            "press" => new PressInteraction(Behavior(text, parameters)),
            "hold" => new HoldInteraction(Duration(text, parameters)),
            _ => throw new FormatException($"interaction '{name}' is not one of Press, Hold"),
        };
        if (parameters.Count > 0) throw new FormatException($"interaction '{text}': no parameter '{parameters.Keys.First()}'");
        return interaction;
    }

    private static PressBehavior Behavior(string text, Dictionary<string, string> parameters)
    {
        if (!parameters.Remove("behavior", out var value)) return PressBehavior.PressOnly;
        // NumberStyles.None accepts digits alone, so a sign or inner space is refused, and the
        // range check keeps the cast within the defined enum values.
        if (int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var b) && b is >= 0 and <= 2) return (PressBehavior)b;
        throw new FormatException($"interaction '{text}': behavior '{value}' is not 0, 1 or 2");
    }

    private static float Duration(string text, Dictionary<string, string> parameters)
    {
        if (!parameters.Remove("duration", out var value)) return HoldInteraction.DefaultDuration;
        // The invariant culture makes "0.8" read the same on every machine. Zero is allowed;
        // negative, infinite and NaN values are not.
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && float.IsFinite(d) && d >= 0) return d;
        throw new FormatException($"interaction '{text}': duration '{value}' is not a number of seconds");
    }
}
