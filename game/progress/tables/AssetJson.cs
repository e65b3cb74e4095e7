using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Windlark.Game;

/// <summary>
/// Strict reading of the designer-edited JSON assets. Every failure names the asset and the path of
/// the field, because the person who reads the message is editing that file by hand.
/// </summary>
internal static class AssetJson
{
    private const int MatrixLength = 16;
    private const int ShownLength = 40;

    // Designers keep notes in the files and leave trailing commas; neither should stop the game.
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    public static JsonDocument Parse(string json, string asset)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(asset);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException e)
        {
            var line = (e.LineNumber ?? 0) + 1;
            var column = (e.BytePositionInLine ?? 0) + 1;
            throw new GameAssetException(asset, $"invalid JSON at line {line}, column {column}: {ReasonOf(e)}", innerException: e);
        }
        try
        {
            CheckTexts(document.RootElement, asset, "");
        }
        catch
        {
            document.Dispose();
            throw;
        }
        return document;
    }

    // The parser leaves escapes alone until a name or text is read; one that is no Unicode text (a lone surrogate
    // such as "\ud800") would then fail deep inside a loader with no file or field named.
    private static void CheckTexts(JsonElement element, string asset, string path)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var field in element.EnumerateObject())
                {
                    string name;
                    try
                    {
                        name = field.Name;
                    }
                    catch (InvalidOperationException e)
                    {
                        throw new GameAssetException(asset, $"a field name{Where(path)} is not valid Unicode text", path.Length == 0 ? null : path, e);
                    }
                    CheckTexts(field.Value, asset, Child(path, name));
                }
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in element.EnumerateArray()) CheckTexts(item, asset, Item(path, i++));
                break;
            case JsonValueKind.String:
                try
                {
                    _ = element.GetString();
                }
                catch (InvalidOperationException)
                {
                    throw Fail(asset, path, "is not valid Unicode text");
                }
                break;
        }
    }

    /// <summary>The members of an object, each name once; a repeated name is an error because only one of the two would count.</summary>
    public static IEnumerable<JsonProperty> Fields(JsonElement element, string asset, string path)
    {
        if (element.ValueKind != JsonValueKind.Object)
            throw Fail(asset, path, "must be a JSON object, got " + Shown(element));

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var field in element.EnumerateObject())
        {
            if (!seen.Add(field.Name))
                throw new GameAssetException(asset, $"field \"{field.Name}\" appears more than once{Where(path)}", Child(path, field.Name));
            yield return field;
        }
    }

    public static GameAssetException Unknown(string asset, string path, string name, ReadOnlySpan<string> known)
    {
        var suggestion = Closest(name, known);
        var hint = suggestion is null ? "" : $" (did you mean \"{suggestion}\"?)";
        return new GameAssetException(asset, $"unknown field \"{name}\"{Where(path)}{hint}", Child(path, name));
    }

    public static GameAssetException Missing(string asset, string path, string name) =>
        new(asset, $"missing field \"{name}\"{Where(path)}", Child(path, name));

    public static GameAssetException Fail(string asset, string path, string problem) =>
        new(asset, Subject(path) + " " + problem, path.Length == 0 ? null : path);

    public static int ReadInt(JsonElement element, string asset, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Fail(asset, path, "must be a whole number, got " + Shown(element));
        if (element.TryGetInt32(out var value))
            return value;
        // 20.0 is a whole number to a person editing the file, even though it is written as a fraction.
        if (element.TryGetDouble(out var d) && Math.Floor(d) == d)
        {
            if (d >= int.MinValue && d <= int.MaxValue)
                return (int)d;
            throw Fail(asset, path, $"must be a whole number from {int.MinValue} to {int.MaxValue}, got {Shown(element)}");
        }
        throw Fail(asset, path, "must be a whole number, got " + Shown(element));
    }

    public static float ReadFloat(JsonElement element, string asset, string path)
    {
        if (element.ValueKind != JsonValueKind.Number)
            throw Fail(asset, path, "must be a number, got " + Shown(element));
        if (!element.TryGetSingle(out var value) || !float.IsFinite(value))
            throw Fail(asset, path, "must be a number within the 32-bit float range, got " + Shown(element));
        return value;
    }

    /// <summary>A 4×4 placement stored as 16 numbers, row by row (M11, M12 … M44), translation in the fourth row.</summary>
    public static Matrix4x4 ReadMatrix(JsonElement element, string asset, string path)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw Fail(asset, path, $"must be an array of {MatrixLength} numbers, got " + Shown(element));
        var count = element.GetArrayLength();
        if (count != MatrixLength)
            throw Fail(asset, path, $"must have {MatrixLength} numbers, got {count}");

        Span<float> m = stackalloc float[MatrixLength];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            m[i] = ReadFloat(item, asset, Item(path, i));
            i++;
        }
        return new Matrix4x4(
            m[0], m[1], m[2], m[3],
            m[4], m[5], m[6], m[7],
            m[8], m[9], m[10], m[11],
            m[12], m[13], m[14], m[15]);
    }

    public static Matrix4x4[] ReadMatrices(JsonElement element, string asset, string path)
    {
        var result = new Matrix4x4[CheckArray(element, asset, path, "placements")];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            result[i] = ReadMatrix(item, asset, Item(path, i));
            i++;
        }
        return result;
    }

    public static int[] ReadInts(JsonElement element, string asset, string path)
    {
        var result = new int[CheckArray(element, asset, path, "whole numbers")];
        var i = 0;
        foreach (var item in element.EnumerateArray())
        {
            result[i] = ReadInt(item, asset, Item(path, i));
            i++;
        }
        return result;
    }

    public static int CheckArray(JsonElement element, string asset, string path, string ofWhat)
    {
        if (element.ValueKind != JsonValueKind.Array)
            throw Fail(asset, path, $"must be an array of {ofWhat}, got " + Shown(element));
        return element.GetArrayLength();
    }

    public static string Child(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public static string Item(string path, int index) => path + "[" + index.ToString(CultureInfo.InvariantCulture) + "]";

    public static string Shown(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        _ => Shorten(element.GetRawText()),
    };

    public static string Shown(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    // A top-level name reads best quoted as a field; a nested path is already unambiguous.
    private static string Subject(string path)
    {
        if (path.Length == 0)
            return "the root";
        return path.AsSpan().IndexOfAny('.', '[') < 0 ? $"field \"{path}\"" : path;
    }

    private static string Where(string path) => path.Length == 0 ? "" : " in " + path;

    private static string Shorten(string text) => text.Length <= ShownLength ? text : text[..ShownLength] + "…";

    // JsonException appends its own 0-based "LineNumber: … | BytePositionInLine: …"; the 1-based
    // line and column are given in front of the reason instead.
    private static string ReasonOf(JsonException e)
    {
        var message = e.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        return cut < 0 ? message : message[..cut];
    }

    private static string? Closest(string name, ReadOnlySpan<string> known)
    {
        string? best = null;
        var bestDistance = int.MaxValue;
        foreach (var candidate in known)
        {
            var distance = EditDistance(name.ToLowerInvariant(), candidate.ToLowerInvariant());
            if (distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }
        // Beyond a few edits the "suggestion" is just a different field.
        return bestDistance <= 3 ? best : null;
    }

    private static int EditDistance(string a, string b)
    {
        var previous = new int[b.Length + 1];
        var current = new int[b.Length + 1];
        for (var j = 0; j <= b.Length; j++)
            previous[j] = j;
        for (var i = 1; i <= a.Length; i++)
        {
            current[0] = i;
            for (var j = 1; j <= b.Length; j++)
            {
                var substitution = previous[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1);
                current[j] = Math.Min(substitution, Math.Min(previous[j], current[j - 1]) + 1);
            }
            (previous, current) = (current, previous);
        }
        return previous[b.Length];
    }
}
