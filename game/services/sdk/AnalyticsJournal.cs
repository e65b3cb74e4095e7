using System.Buffers;
using System.Text;
using System.Text.Json;
using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// Where the two analytics SDKs put what they receive: one JSON object a line in <c>analytics.jsonl</c> in the data
/// directory, so that a player or a test reads exactly what was reported. A launch starts its own lines after the
/// earlier launches' ones; times count from each launch. Nothing is ever sent anywhere.
/// </summary>
/// <remarks>
/// A line that cannot be written is logged and dropped; analytics must never stop the game. The file stays open while
/// the data directory stays the same, as the log's does: one deleted meanwhile takes the lines with it until the next launch.
/// </remarks>
public static class AnalyticsJournal
{
    public const string FileName = "analytics.jsonl";

    public static string FilePath
    {
        get
        {
            // Kept while the data directory stays the same, so that an event makes no new path text.
            var directory = DataDirectory.Path;
            var cached = s_filePath;
            if (cached is not null && ReferenceEquals(cached.Value.Directory, directory)) return cached.Value.File;
            string file = Path.Combine(directory, FileName);
            s_filePath = (directory, file);
            return file;
        }
    }

    private static (string Directory, string File)? s_filePath;

    /// <param name="sdk">which SDK received the event</param>
    /// <param name="kind">"progression" or "custom"</param>
    /// <param name="statusField">"status" or "type", the name the SDK gives the event's step</param>
    /// <param name="status">the step: start, complete, started …; null for a custom event</param>
    /// <param name="texts">the event's texts in the SDK's order</param>
    internal static void Append(string sdk, string kind, string? statusField, string? status, params ReadOnlySpan<string> texts)
    {
        // Events come in the middle of play: the line is written into a kept buffer and goes to the file in one write,
        // through the handle kept open for the data directory, so that a line is in the file once this returns.
        lock (s_line)
        {
            AppendLine(sdk, kind, statusField, status, texts);
        }
    }

    /// <summary>
    /// Opens the journal's file for the data directory ahead of the first event, which comes in the middle of play (an
    /// attempt's start) and would otherwise make the file's handle and path in that frame. A file that cannot be opened
    /// now is tried again, and reported, by the first event.
    /// </summary>
    internal static void Prepare()
    {
        lock (s_line)
        {
            try
            {
                OpenFor(FilePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Close();
            }
        }
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(s_file))]
    private static void OpenFor(string path)
    {
        if (s_file is not null && ReferenceEquals(s_filePathOpen, path)) return;
        Close();
        s_file = File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        s_filePathOpen = path;
    }

    private static void AppendLine(string sdk, string kind, string? statusField, string? status, ReadOnlySpan<string> texts)
    {
        s_line.ResetWrittenCount();
        s_json.Reset(s_line);
        s_json.WriteStartObject();
        s_json.WriteString("sdk", sdk);
        s_json.WriteString("kind", kind);
        if (statusField is not null) s_json.WriteString(statusField, status);
        s_json.WriteStartArray("texts");
        foreach (var t in texts) s_json.WriteStringValue(t);
        s_json.WriteEndArray();
        // Real seconds since the launch: the order and spacing of the events, the same on every replay of a run.
        s_json.WriteNumber("time", Math.Round(Time.RealtimeSinceStartupAsDouble, 3));
        s_json.WriteEndObject();
        s_json.Flush();
        s_line.Write("\n"u8);
        string path = FilePath;
        try
        {
            OpenFor(path);
            // At the file's end as it is now: another writer (an earlier launch's, a player's editor) may have moved it.
            RandomAccess.Write(s_file, s_line.WrittenSpan, RandomAccess.GetLength(s_file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Opened afresh at the next event, which may find the disk willing again.
            Close();
            Log.Warning($"Analytics event not recorded in {path}: {e.Message}: {Encoding.UTF8.GetString(s_line.WrittenSpan).TrimEnd()}");
        }
    }

    private static void Close()
    {
        s_file?.Dispose();
        s_file = null;
        s_filePathOpen = null;
    }

    private static readonly ArrayBufferWriter<byte> s_line = new(512);
    // Under s_line's lock: the journal's file, open while the data directory stays the same.
    private static Microsoft.Win32.SafeHandles.SafeFileHandle? s_file;
    private static string? s_filePathOpen;
    private static readonly Utf8JsonWriter s_json = new(s_line);
}
