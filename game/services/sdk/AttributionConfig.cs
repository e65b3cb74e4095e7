namespace Windlark.Service.Sdk;

/// <summary>How the attribution SDK is to run: the application's token, the environment and what it logs.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>Whether the SDK goes on sending while the application is in the background.</summary>
    public bool SendInBackground { get; set; }
}
