using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Windlark.Engine;

/// <summary>
/// The engine's JSON object serialiser: an object is written as its instance fields, public and private,
/// under their exact names and in declaration order (base class first), compact. Properties are not written,
/// so derived values and run-time flags stay out of a record; a field marked <see cref="NonSerializedAttribute"/>
/// or <see cref="JsonIgnoreAttribute"/> is skipped. Members missing from the text keep the values the
/// object's constructor gave them; members the type doesn't have are ignored.
/// </summary>
public static class JsonFields
{
    /// <summary>Options for <see cref="JsonSerializer"/> that follow the rules above.</summary>
    public static JsonSerializerOptions Options { get; } = CreateOptions();

    /// <summary>Compact JSON of <paramref name="value"/>'s fields; empty text for null.</summary>
    /// <exception cref="ArgumentException">A float field holds NaN or an infinity, which JSON can't carry.</exception>
    public static string Serialize(object? value) =>
        value is null ? "" : JsonSerializer.Serialize(value, value.GetType(), Options);

    /// <summary>A new <typeparamref name="T"/> read from <paramref name="json"/>; default for empty text.</summary>
    /// <exception cref="JsonException">The text is not JSON of that shape.</exception>
    public static T? Deserialize<T>(string? json) =>
        string.IsNullOrWhiteSpace(json) ? default : JsonSerializer.Deserialize<T>(json, Options);

    private static JsonSerializerOptions CreateOptions()
    {
        var resolver = new DefaultJsonTypeInfoResolver();
        resolver.Modifiers.Add(UseFields);
        var options = new JsonSerializerOptions
        {
            TypeInfoResolver = resolver,
            WriteIndented = false,
            PropertyNameCaseInsensitive = false,
            NumberHandling = JsonNumberHandling.Strict,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        };
        options.MakeReadOnly();
        return options;
    }

    private static void UseFields(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object) return;
        var type = info.Type;
        info.Properties.Clear();
        var chain = new Stack<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Push(t);
        int order = 0;
        foreach (var t in chain)
        {
            foreach (var field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(CompilerGeneratedAttribute)) || field.IsDefined(typeof(NonSerializedAttribute))
                    || field.IsDefined(typeof(JsonIgnoreAttribute)) || field.Name.Contains('<'))
                    continue;
                var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
                var f = field;
                property.Get = f.GetValue;
                if (!f.IsInitOnly) property.Set = f.SetValue;
                property.Order = order++;
                info.Properties.Add(property);
            }
        }
        if (!type.IsValueType && !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is null
            && type.GetConstructor(BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes) is not null)
            info.CreateObject = () => Activator.CreateInstance(type, nonPublic: true)!;
    }
}
