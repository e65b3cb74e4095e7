using System.Text;
using System.Text.Json;
using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// Where the two analytics SDKs put what they receive: one JSON object a line in <c>analytics.jsonl</c> in the data
/// directory, so that a player or a test reads exactly what was reported. A launch starts its own lines after the
/// earlier launches' ones; times count from each launch. Nothing is ever sent anywhere.
/// </summary>
/// <remarks>A line that cannot be written is logged and dropped; analytics must never stop the game.</remarks>
public static class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath => Path.Combine(DataDirectory.Path, FileName);

    /// <param name="sdk">which SDK received the event</param>
    /// <param name="kind">"progression" or "custom"</param>
    /// <param name="statusField">"status" or "type", the name the SDK gives the event's step</param>
    /// <param name="status">the step: start, complete, started …; null for a custom event</param>
    /// <param name="texts">the event's texts in the SDK's order</param>
    internal static void Append(string sdk, string kind, string? statusField, string? status, params ReadOnlySpan<string> texts)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("sdk", sdk);
            json.WriteString("kind", kind);
            if (statusField is not null) json.WriteString(statusField, status);
            json.WriteStartArray("texts");
            foreach (var t in texts) json.WriteStringValue(t);
            json.WriteEndArray();
            // Real seconds since the launch: the order and spacing of the events, the same on every replay of a run.
            json.WriteNumber("time", Math.Round(Time.RealtimeSinceStartupAsDouble, 3));
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        try
        {
            using var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            buffer.Position = 0;
            buffer.CopyTo(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Analytics event not recorded in {FilePath}: {e.Message}: {Encoding.UTF8.GetString(buffer.ToArray()).TrimEnd()}");
        }
    }
}
