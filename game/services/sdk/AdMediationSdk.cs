using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// The ad-mediation SDK, kept on this machine: it shows no ads and sends nothing; initialising it raises
/// <see cref="OnSdkInitializedEvent"/> on the next frame, on the main thread.
/// </summary>
public static class AdMediationSdk
{
    private static string s_sdkKey = "";
    private static string s_userId = "";

    public static event Action<AdMediationConfiguration>? OnSdkInitializedEvent;

    public static bool VerboseLogging { get; private set; }

    public static bool IsInitialized { get; private set; }

    /// <summary>The user identifier it was given (not a secret: it identifies the installation to the SDK).</summary>
    public static string UserId => s_userId;

    public static void SetSdkKey(string key) => s_sdkKey = key ?? "";

    public static void SetUserId(string userId) => s_userId = userId ?? "";

    public static void SetVerboseLogging(bool verbose) => VerboseLogging = verbose;

    public static void InitializeSdk()
    {
        if (VerboseLogging) Log.Info($"AdMediationSdk: initialising with SDK key {SecretText.Describe(s_sdkKey)}, user {s_userId}");
        ReportInitializedAsync().Forget();
    }

    private static async Task ReportInitializedAsync()
    {
        await FrameTask.NextFrame();
        IsInitialized = true;
        OnSdkInitializedEvent?.Invoke(new AdMediationConfiguration(true, s_userId));
    }

    internal static void ForgetStart()
    {
        s_sdkKey = "";
        s_userId = "";
        VerboseLogging = false;
        IsInitialized = false;
        OnSdkInitializedEvent = null;
    }
}
