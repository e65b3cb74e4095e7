using System.Text.Json;
using Windlark.Service.Sdk;
using Xunit;

namespace Windlark.Game.Tests.Services;

/// <summary>The lines of the analytics journal as "sdk kind step text…", without their times.</summary>
public static class AnalyticsJournalReader
{
    public static List<string> Read()
    {
        var path = AnalyticsJournal.FilePath;
        if (!File.Exists(path)) return [];
        var lines = new List<string>();
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            var parts = new List<string> { root.GetProperty("sdk").GetString()!, root.GetProperty("kind").GetString()! };
            if (root.TryGetProperty("status", out var status)) parts.Add(status.GetString()!);
            if (root.TryGetProperty("type", out var type)) parts.Add(type.GetString()!);
            foreach (var t in root.GetProperty("texts").EnumerateArray()) parts.Add(t.GetString()!);
            // Every line says when it was recorded, in real seconds since the launch.
            Assert.True(root.GetProperty("time").GetDouble() >= 0);
            lines.Add(string.Join(' ', parts));
        }
        return lines;
    }
}
