using TessaCommon.SettingProvider;
using Windlark.Game.Tests.Progress;
using Windlark.Service.Sdk;

namespace Windlark.Game.Tests.Services;

/// <summary>A fresh data directory and SDKs that have never been started in this process.</summary>
public abstract class SdkFixture : ProgressFixture
{
    protected SdkFixture() => ForgetSdks();

    protected static void ForgetSdks()
    {
        AttributionSdk.ForgetStart();
        SocialSdk.ForgetStart();
        AdMediationSdk.ForgetStart();
        Settings.ForgetInstance();
    }
}
