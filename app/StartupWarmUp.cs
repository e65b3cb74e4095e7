using System.Text.Json;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.App;

/// <summary>
/// Readies, on a worker, the JSON readers of what is read before the first frame: the preference file and the SDK keys'
/// asset (parsed as documents), the settings (read before the window opens, for its anti-aliasing) and the profile
/// (read by the loader). Built on first use, by reflection for the last two, they cost about 2, 8 and 15 ms, which the
/// worker spends while the main thread prepares the data directory and opens the window.
/// </summary>
internal static class StartupWarmUp
{
    public static void Start() => Task.Run(() =>
    {
        try
        {
            using (var document = JsonDocument.Parse("""{"format":1,"values":{"key":{"type":"string","value":"text"}}}"""))
                _ = document.RootElement.GetProperty("values").EnumerateObject().Count();
            JsonSerializer.Serialize(JsonSerializer.Deserialize<GameSettings>("{}"));
            JsonFields.Serialize(JsonFields.Deserialize<UserInfoRepository>("{}"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // Only a head start: the real reads build their readers then, and report what is wrong with their records.
        }
    });
}
