using System.Text.Json;
using Windlark.Engine;
using Windlark.Game;

namespace TessaCommon.SettingProvider;

/// <summary>
/// The outside SDKs' keys, read from the <c>settings.json</c> asset. A value written as <c>"$NAME"</c> is taken
/// from the environment variable NAME, so that a real key is given to the machine that ships the game and never
/// has to sit in the repository; the shipped asset holds only such references.
/// </summary>
public sealed class Settings
{
    public const string AssetName = "settings.json";

    private static Settings? s_instance;

    private string _adMediationSdkKey = "";
    private string _attributionAndroidToken = "";

    public string AdMediationSdkKey => _adMediationSdkKey;

    public string AttributionAndroidToken => _attributionAndroidToken;

    /// <summary>The loaded asset, cached for the application's life; null when there is no such asset.</summary>
    /// <exception cref="GameAssetException">The asset exists but is not a settings object.</exception>
    public static Settings? Instance
    {
        get
        {
            var cached = Volatile.Read(ref s_instance);
            if (cached is not null || !Resources.Exists(AssetName)) return cached;
            // Read ahead on a worker at launch, so the first reader may race it: both parse the same file, one is kept.
            return Interlocked.CompareExchange(ref s_instance, FromJson(Resources.LoadText(AssetName), AssetName), null) ?? s_instance;
        }
    }

    /// <summary>Forgets the cached asset, as a new start of the application would.</summary>
    internal static void ForgetInstance() => s_instance = null;

    /// <exception cref="GameAssetException">Not a JSON object of text fields with these names.</exception>
    public static Settings FromJson(string json, string sourceName)
    {
        using var document = AssetJson.Parse(json, sourceName);
        var settings = new Settings();
        foreach (var field in AssetJson.Fields(document.RootElement, sourceName, ""))
        {
            if (field.Value.ValueKind != JsonValueKind.String)
                throw AssetJson.Fail(sourceName, field.Name, "must be text");
            var value = Resolve(field.Value.GetString()!);
            switch (field.Name)
            {
                case nameof(_adMediationSdkKey): settings._adMediationSdkKey = value; break;
                case nameof(_attributionAndroidToken): settings._attributionAndroidToken = value; break;
                default: throw AssetJson.Unknown(sourceName, "", field.Name, [nameof(_adMediationSdkKey), nameof(_attributionAndroidToken)]);
            }
        }
        return settings;
    }

    private static string Resolve(string value) =>
        value.Length > 1 && value[0] == '$' ? Environment.GetEnvironmentVariable(value[1..]) ?? "" : value;
}
