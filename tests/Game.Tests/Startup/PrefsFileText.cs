using System.Text.Json;

namespace Windlark.Game.Tests.Startup;

/// <summary>
/// The preference file as the game writes it, made here on its own: one compact object, a format number, and the
/// values sorted by key, each under the name of its kind.
/// </summary>
internal static class PrefsFileText
{
    public static byte[] Of(IEnumerable<KeyValuePair<string, string>> strings)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("format", 1);
            w.WriteStartObject("values");
            foreach (var (key, value) in strings.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                w.WriteString("string", value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    public static byte[] Of(params (string Key, string Value)[] strings) =>
        Of(strings.Select(p => new KeyValuePair<string, string>(p.Key, p.Value)));

    /// <summary>The text values of a preference file (a byte-order mark allowed); throws when it is not one.</summary>
    public static Dictionary<string, string> Strings(byte[] file)
    {
        var json = file.AsMemory();
        if (file.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        using var doc = JsonDocument.Parse(json);
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in doc.RootElement.GetProperty("values").EnumerateObject())
            values[entry.Name] = entry.Value.GetProperty("string").GetString()!;
        return values;
    }
}
