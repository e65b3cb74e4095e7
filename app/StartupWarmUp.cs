using System.Text.Json;
using TessaCommon.Domain;
using TessaCommon.SettingProvider;
using Windlark.Engine;
using Windlark.Game;

namespace Windlark.App;

/// <summary>
/// Readies, on a worker, what is read before the first frame: the JSON document reader of the preference file, the
/// profile's reader (built by reflection on first use, about 15 ms, and more for the nested records a stored profile
/// holds) and the SDK keys' asset itself, which the SDKs read as soon as the window is open. The worker spends that
/// while the main thread prepares the data directory and opens the window.
/// </summary>
internal static class StartupWarmUp
{
    public static void Start() => Task.Run(() =>
    {
        try
        {
            using (var document = JsonDocument.Parse("""{"format":1,"values":{"key":{"type":"string","value":"text"}}}"""))
                _ = document.RootElement.GetProperty("values").EnumerateObject().Count();
            // Read back as well: a stored record has the nested records an empty one lacks.
            _ = JsonFields.Deserialize<UserInfoRepository>(JsonFields.Serialize(JsonFields.Deserialize<UserInfoRepository>("{}")));
            _ = Settings.Instance;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or GameAssetException or IOException)
        {
            // Only a head start: the real reads build their readers then, and report what is wrong with their records.
        }
    });
}
