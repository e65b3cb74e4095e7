namespace Windlark.Engine;

/// <summary>
/// One binding of an action to a control path, with its interactions; also used as a mask, where every field that is
/// set must match (paths and actions ignoring case, a group among the binding's groups separated by ';').
/// </summary>
public readonly record struct InputBinding
{
    public Guid? Id { get; init; }

    public string? Name { get; init; }

    public string? Path { get; init; }

    public string? Interactions { get; init; }

    public string? Processors { get; init; }

    public string? Groups { get; init; }

    /// <summary>The name of the action the binding belongs to.</summary>
    public string? Action { get; init; }

    public bool IsComposite { get; init; }

    public bool IsPartOfComposite { get; init; }

    /// <summary>A mask that lets through the bindings of one group (a control scheme's binding group).</summary>
    public static InputBinding MaskByGroup(string group) => new() { Groups = group };

    /// <summary>True when <paramref name="binding"/> has every field this mask sets.</summary>
    public bool Matches(InputBinding binding)
    {
        if (Id is { } id && binding.Id != id) return false;
        if (Path is not null && !string.Equals(Path, binding.Path, StringComparison.OrdinalIgnoreCase)) return false;
        if (Action is not null && !string.Equals(Action, binding.Action, StringComparison.OrdinalIgnoreCase)) return false;
        if (Name is not null && !string.Equals(Name, binding.Name, StringComparison.Ordinal)) return false;
        if (Interactions is not null && !string.Equals(Interactions, binding.Interactions, StringComparison.OrdinalIgnoreCase)) return false;
        if (Groups is not null)
        {
            var groups = (binding.Groups ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            foreach (var wanted in Groups.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                if (!groups.Contains(wanted, StringComparer.OrdinalIgnoreCase)) return false;
            }
        }
        return true;
    }
}
