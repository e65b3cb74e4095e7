using System.Reflection;

namespace Windlark.Engine;

/// <summary>Finds the <see cref="SceneReferenceAttribute"/> fields a scene builder left null.</summary>
internal static class SceneReferenceCheck
{
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Throws <see cref="SceneReferenceException"/> when any of <paramref name="built"/> has an unset reference.</summary>
    public static void ThrowIfUnset(IReadOnlyList<(Component Component, bool EditorHooks)> built)
    {
        List<string>? missing = null;
        foreach (var (c, editorHooks) in built)
        {
            if (!editorHooks || c.IsDestroyed) continue;
            foreach (var field in FieldsOf(c.GetType()))
            {
                if (field.GetValue(c) is not null) continue;
                (missing ??= new()).Add($"{field.DeclaringType!.Name}.{field.Name} is not set in scene {c.GameObject.Scene.Name}");
            }
        }
        if (missing is not null) throw new SceneReferenceException(missing);
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        if (s_fields.TryGetValue(type, out var fields)) return fields;
        var found = new List<FieldInfo>();
        // Private fields of base classes are not returned for the derived type, so walk the chain.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(SceneReferenceAttribute), inherit: false)) found.Add(f);
            }
        }
        fields = found.ToArray();
        s_fields[type] = fields;
        return fields;
    }
}
