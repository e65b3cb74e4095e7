using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>The attribution SDK, kept on this machine: starting it records its configuration; it sends nothing.</summary>
public static class AttributionSdk
{
    /// <summary>The configuration it was started with; null until then.</summary>
    public static AttributionConfig? Config { get; private set; }

    public static void Start(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        Config = config;
        if (config.LogLevel <= AttributionLogLevel.Info)
            Log.Info($"AttributionSdk: started in {config.Environment}, app token {SecretText.Describe(config.AppToken)}, log level {config.LogLevel}, send in background {config.SendInBackground}");
    }

    internal static void ForgetStart() => Config = null;
}
