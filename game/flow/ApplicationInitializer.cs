using TessaCommon.SettingProvider;
using Windlark.Engine;
using Windlark.Service.Sdk;
using EngineApplication = Windlark.Engine.Application;

namespace Windlark.Application;

/// <summary>What runs once at launch, before the first scene loads: engine settings and the start of the outside SDKs.</summary>
public static class ApplicationInitializer
{
    public const string AdMediationUserIdKey = "AdMediationUserId";

    /// <summary>
    /// Called by the program once at launch, before the first scene loads. The SDK chain is started and not waited
    /// for: the analytics SDKs are up before this returns, the social and ad-mediation SDKs answer on later frames.
    /// </summary>
    public static void OnBeforeSceneLoad()
    {
        EngineApplication.TargetFrameRate = 60;
        // The frame-rate target, not the display's refresh, paces the frames.
        EngineApplication.VSyncCount = 0;
        GameRandom.InitState(GameRandom.NewSeed());
        InitializeSdkAsync().Forget();
    }

    internal static async Task InitializeSdkAsync()
    {
        InitializeAttributionSdk();
        InitializeAnalyticsB();
        InitializeAnalyticsA();
        await InitializeSocialSdkAsync();
        await InitializeAdMediationSdkAsync();
    }

    internal static void InitializeAttributionSdk()
    {
        var token = RequireSettings().AttributionAndroidToken;
        var environment = EngineApplication.IsDevelopmentBuild ? AttributionEnvironment.Sandbox : AttributionEnvironment.Production;
        var config = new AttributionConfig(token, environment)
        {
            LogLevel = AttributionLogLevel.Verbose,
            SendInBackground = true,
        };
        AttributionSdk.Start(config);
    }

    internal static void InitializeAnalyticsB()
    {
        new GameObject(AnalyticsSdkB.SdkObjectName).AddComponent<AnalyticsSdkB>();
        AnalyticsSdkB.Initialize();
    }

    internal static void InitializeAnalyticsA()
    {
        new GameObject(AnalyticsSdkA.SdkObjectName).AddComponent<AnalyticsSdkA>();
        AnalyticsSdkA.Initialize();
    }

    internal static Task<bool> InitializeSocialSdkAsync()
    {
        var source = new TaskCompletionSource<bool>();
        if (SocialSdk.IsInitialized)
        {
            SocialSdk.ActivateApp();
            source.SetResult(true);
            return source.Task;
        }
        SocialSdk.Init(() =>
        {
            if (SocialSdk.IsInitialized)
            {
                SocialSdk.ActivateApp();
                source.TrySetResult(true);
            }
            else
            {
                source.TrySetResult(false);
            }
        });
        return source.Task;
    }

    internal static Task<AdMediationConfiguration> InitializeAdMediationSdkAsync()
    {
        AdMediationSdk.SetSdkKey(RequireSettings().AdMediationSdkKey);
        AdMediationSdk.SetUserId(ReadOrCreateUserId());
        AdMediationSdk.SetVerboseLogging(true);
        AdMediationSdk.InitializeSdk();
        var source = new TaskCompletionSource<AdMediationConfiguration>();
        AdMediationSdk.OnSdkInitializedEvent += configuration => source.TrySetResult(configuration);
        return source.Task;
    }

    /// <summary>The installation's identifier for the ad-mediation SDK, fixed at the first launch.</summary>
    internal static string ReadOrCreateUserId()
    {
        var stored = PlayerPrefs.GetString(AdMediationUserIdKey);
        if (!string.IsNullOrEmpty(stored)) return stored;
        var id = DeviceInfo.UniqueIdentifier;
        PlayerPrefs.SetString(AdMediationUserIdKey, id);
        // A refusal of the disk is logged by the store and retried at the next save.
        PlayerPrefs.SaveInBackground();
        return id;
    }

    private static Settings RequireSettings() =>
        Settings.Instance ?? throw new InvalidOperationException($"No '{Settings.AssetName}' asset in {Resources.Root}: the SDK keys are missing.");
}
