/*
 * Turns preference values into the UTF-8 JSON bytes of a store file and back; PlayerPrefs does the
 * reading and writing of files around it. Writing goes through a snapshot, whose entries are
 * sorted and then streamed out as one small object per value. Reading goes in stages (encoding,
 * JSON syntax, top-level shape, each value), and the first stage to fail ends it with a reason,
 * which PlayerPrefs uses when it moves the file aside. A file is accepted whole or not at all:
 * after a failure the returned dictionary is empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Windlark.Engine;

/// <summary>
/// The on-disk shape of the preference store:
/// <c>{"format":1,"values":{"key":{"int":5},"name":{"string":"x"},"volume":{"float":0.5}}}</c>.
/// Each value names its kind so that reading a key as another kind gives the caller's default, as it does in memory.
/// </summary>
internal static class PreferenceFileFormat
{
    /// <summary>
    /// Written into each file and compared for equality on reading. Raising it makes files already
    /// on disk unreadable, and so moved aside, unless TryReadStore also accepts the older number.
    /// </summary>
    public const int Version = 1;

    private static readonly JsonWriterOptions s_writerOptions = new() { Indented = false, SkipValidation = false };

    /// <summary>
    /// Fills a snapshot made for this call and hands it to the other overload. The empty directory
    /// and sequence 0 don't reach the output, which is made from the entries alone.
    /// </summary>
    public static byte[] Write(Dictionary<string, PreferenceValue> values)
    {
        var snapshot = new PreferenceSnapshot();
        snapshot.Fill("", values, 0);
        return Write(snapshot);
    }

    /// <summary>The file of a snapshot's values. Sorts the snapshot's entries.</summary>
    public static byte[] Write(PreferenceSnapshot snapshot)
    {
        // Sorted so that the same values always give the same file, which keeps diffs and tests readable.
        snapshot.SortByKey();
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(256);
        // The writer holds back bytes until it is flushed, which disposing does. The buffer may
        // only be read after this block, or the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(buffer, s_writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Version);
            w.WriteStartObject("values");
            foreach (ref readonly var entry in snapshot.Entries)
            {
                var v = entry.Value;
                w.WriteStartObject(entry.Key);
                switch (v.Kind)
                {
                    // A text is held either as a string or as UTF-8. This case takes the first;
                    // the next takes the rest from the bytes in the snapshot's entry, so no string
                    // is made for them.
                    case PreferenceKind.String when v.Text is not null:
                        w.WriteString("string", v.Text);
                        break;
                    case PreferenceKind.String:
                        w.WriteString("string", entry.Utf8Text);
                        break;
                    case PreferenceKind.Int:
                        w.WriteNumber("int", v.Int);
                        break;
                    case PreferenceKind.Float when float.IsFinite(v.Float):
                        w.WriteNumber("float", v.Float);
                        break;
                    case PreferenceKind.Float:
                        // JSON numbers have no NaN or infinities; keep them as text rather than refuse to save.
                        w.WriteString("float", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // An array of its own, of the exact length: PlayerPrefs keeps it after the write as the
        // content of the next backup.
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Parses a file's bytes; false with a reason when they are not a store this version can read.</summary>
    public static bool TryRead(ReadOnlySpan<byte> bytes, out Dictionary<string, PreferenceValue> values, out string reason)
    {
        // Ordinal, as in the store, which takes this dictionary over as its values: "Volume" and
        // "volume" are two keys.
        values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (bytes.Length == 0)
        {
            reason = "the file is empty";
            return false;
        }
        // The JSON reader refuses a byte order mark, so one left by a text editor is skipped. A
        // file of only those three bytes goes on as empty text and fails as invalid JSON.
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) bytes = bytes[3..];
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
        {
            reason = "it is not valid UTF-8 text";
            return false;
        }
        JsonDocument doc;
        try
        {
            var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
            doc = JsonDocument.ParseValue(ref reader);
            // ParseValue stops at the end of the first value, so only this further read notices a
            // tail, as in "{} {}". Such a file is refused whether the read returns true or throws
            // JsonException.
            if (reader.Read())
            {
                doc.Dispose();
                reason = "there is data after the end of the JSON document";
                return false;
            }
        }
        catch (JsonException e)
        {
            reason = $"not valid JSON: {e.Message}";
            return false;
        }
        using (doc)
        {
            try
            {
                return TryReadStore(doc.RootElement, values, out reason);
            }
            catch (InvalidOperationException e)
            {
                // A name or a text that is no Unicode text, such as a lone surrogate escape ("\ud800"): the reader
                // only finds out when it compares or decodes one.
                reason = $"a name or a text in it can't be read: {e.Message}";
                values.Clear();
                return false;
            }
        }
    }

    private static bool TryReadStore(JsonElement root, Dictionary<string, PreferenceValue> values, out string reason)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            reason = $"the top level is {root.ValueKind}, not an object";
            return false;
        }
        // The kind is tested before TryGetInt32, which throws on anything but a number. Other
        // top-level members are ignored.
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.Number
            || !format.TryGetInt32(out var version) || version != Version)
        {
            reason = "it has no known \"format\" number";
            return false;
        }
        if (!root.TryGetProperty("values", out var list) || list.ValueKind != JsonValueKind.Object)
        {
            reason = "it has no \"values\" object";
            return false;
        }
        foreach (var entry in list.EnumerateObject())
        {
            if (!TryReadValue(entry.Value, out var value))
            {
                reason = $"the value of \"{entry.Name}\" has an unknown shape";
                values.Clear();
                return false;
            }
            // Assigned rather than added, so a key that appears twice doesn't throw: the later
            // value wins.
            values[entry.Name] = value;
        }
        reason = "";
        return true;
    }

    /// <summary>
    /// Accepts an object with exactly one member, whose name gives the kind: {"int":5} is read,
    /// while {} and {"int":5,"float":1} are not. One refused value makes the caller refuse the
    /// whole file.
    /// </summary>
    private static bool TryReadValue(JsonElement e, out PreferenceValue value)
    {
        value = default;
        if (e.ValueKind != JsonValueKind.Object) return false;
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) return false;
        var member = members.Current;
        if (members.MoveNext()) return false;
        var v = member.Value;
        switch (member.Name)
        {
            case "string" when v.ValueKind == JsonValueKind.String:
                value = PreferenceValue.Of(v.GetString()!);
                return true;
            // A fraction, or a number beyond the int range such as 2147483648, falls through to
            // the default and is refused.
            case "int" when v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i):
                value = PreferenceValue.Of(i);
                return true;
            // The name decides, not the look of the number: the float 1 is written as 1 and still
            // comes back as a float.
            case "float" when v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var f):
                value = PreferenceValue.Of(f);
                return true;
            // The counterpart of the text form in Write: "NaN" is accepted, but a finite number in
            // quotes such as "0.5" is refused.
            case "float" when v.ValueKind == JsonValueKind.String
                              && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var g)
                              && !float.IsFinite(g):
                value = PreferenceValue.Of(g);
                return true;
            default:
                return false;
        }
    }
}
