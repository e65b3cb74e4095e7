using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.App;

/// <summary>
/// Readies, on a worker, the JSON reader of the profile that the loader reads before the first frame: built by
/// reflection on first use, it costs about 15 ms, which the worker spends while the main thread opens the window.
/// </summary>
internal static class StartupWarmUp
{
    public static void Start() => Task.Run(() =>
    {
        try
        {
            JsonFields.Serialize(JsonFields.Deserialize<UserInfoRepository>("{}"));
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or NotSupportedException)
        {
            // Only a head start: the loader's own read builds the reader then, and reports what is wrong with the record.
        }
    });
}
