namespace Windlark.Engine;

/// <summary>One curve of a clip and what it drives; made by the <c>Set…Curve</c> methods of <see cref="AnimationClip"/>.</summary>
/// <remarks>
/// Two bindings of different clips drive the same thing (and blend in a cross-fade) when their path, property and,
/// for materials, material (or resolver) and property id match; custom bindings match by path and name.
/// </remarks>
public sealed class AnimationBinding
{
    internal AnimationBinding(string path, AnimatedProperty property, AnimationCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }

    /// <summary>Path from the animator's object to the target, child names joined by '/' ("" is the object itself).</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }

    public AnimationCurve Curve { get; }

    /// <summary>A fixed material to drive, shared by every animator playing the clip.</summary>
    public Material? Material { get; internal init; }

    /// <summary>Finds the material on the target object when the animator binds (say, its renderer's own material).</summary>
    public Func<GameObject, Material?>? MaterialResolver { get; internal init; }

    /// <summary>Shader property id for material bindings; 0 is the main colour.</summary>
    public int PropertyId { get; internal init; }

    /// <summary>Name that identifies a custom binding across clips.</summary>
    public string? CustomName { get; internal init; }

    /// <summary>Makes the setter for the target object once, when the animator binds; null when the object lacks what it needs.</summary>
    public Func<GameObject, Action<float>?>? CustomBinder { get; internal init; }

    internal bool IsMaterial => Property is >= AnimatedProperty.MaterialColorR and <= AnimatedProperty.MaterialFloat;

    internal bool SameTarget(AnimationBinding other)
    {
        if (Property != other.Property || !string.Equals(Path, other.Path, StringComparison.Ordinal)) return false;
        if (Property == AnimatedProperty.Custom) return string.Equals(CustomName, other.CustomName, StringComparison.Ordinal);
        if (IsMaterial)
            return PropertyId == other.PropertyId && ReferenceEquals(Material, other.Material) && Equals(MaterialResolver, other.MaterialResolver);
        return true;
    }
}
