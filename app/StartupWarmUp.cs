using System.Text.Json;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;

namespace Windlark.App;

/// <summary>
/// Readies, on a worker, the JSON readers of what is read before the first frame: the settings (read before the window
/// opens, for its anti-aliasing) and the profile (read by the loader). Built by reflection on first use, they cost
/// about 8 and 15 ms, which the worker spends while the main thread prepares the data directory and opens the window.
/// </summary>
internal static class StartupWarmUp
{
    public static void Start() => Task.Run(() =>
    {
        try
        {
            JsonSerializer.Serialize(JsonSerializer.Deserialize<GameSettings>("{}"));
            JsonFields.Serialize(JsonFields.Deserialize<UserInfoRepository>("{}"));
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // Only a head start: the real reads build their readers then, and report what is wrong with their records.
        }
    });
}
