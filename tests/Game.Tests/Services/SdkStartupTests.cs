/*
 * Checks the launch sequence of ApplicationInitializer: the order in which it starts the SDKs, the
 * settings it applies, and what happens when a step fails or gets no answer. Part of the chain
 * runs before OnBeforeSceneLoad returns and the rest over the following frames, so tests step the
 * host before looking at the later SDKs. Evidence comes from the log, from the SDKs' static state
 * and from files in the data directory. That state lives as long as the process, so SdkFixture
 * clears it before each test.
 */
using TessaCommon.SettingProvider;
using Windlark.Application;
using Windlark.Engine;
using Windlark.Service.Sdk;
using Xunit;
using EngineApplication = Windlark.Engine.Application;

namespace Windlark.Game.Tests.Services;

public sealed class SdkStartupTests : SdkFixture
{
    /// <summary>
    /// Beginnings of log lines, in the order the chain must write them. The first three belong to
    /// the part that runs before the chain returns.
    /// </summary>
    private static readonly string[] s_chainLines =
    [
        "AttributionSdk: started",
        "AnalyticsSdkB: initialised",
        "AnalyticsSdkA: initialised",
        "SocialSdk: app activated",
        "AdMediationSdk: initialising",
    ];

    [Fact]
    public void The_chain_starts_the_five_sdks_in_order_and_the_analytics_ones_before_it_returns()
    {
        ApplicationInitializer.OnBeforeSceneLoad();
        Assert.Equal(s_chainLines[..3], ChainLinesSeen());
        // Social SDK initialisation has been requested by now, but its activation line is not in
        // the log until frames have run.
        Assert.Equal(1, SocialSdk.InitializeCount);

        Host.RunFrames(3);
        Assert.Equal(s_chainLines, ChainLinesSeen());
        Assert.True(AdMediationSdk.IsInitialized);
        Assert.True(AdMediationSdk.VerboseLogging);
        Assert.Equal(DeviceInfo.UniqueIdentifier, AdMediationSdk.UserId);
    }

    [Fact]
    public void The_launch_settings_are_sixty_frames_without_vsync_and_a_new_random_sequence()
    {
        ApplicationInitializer.OnBeforeSceneLoad();
        Assert.Equal((60, 0), (EngineApplication.TargetFrameRate, EngineApplication.VSyncCount));
        var first = Enumerable.Range(0, 4).Select(_ => GameRandom.Value).ToArray();
        // A second launch in the same process must not repeat the first one's numbers.
        ApplicationInitializer.OnBeforeSceneLoad();
        var second = Enumerable.Range(0, 4).Select(_ => GameRandom.Value).ToArray();
        Assert.NotEqual(first, second);
        // Also rules out the default seed: its first four values must differ from those the launch
        // gave.
        GameRandom.InitState(GameRandom.DefaultSeed);
        Assert.NotEqual(Enumerable.Range(0, 4).Select(_ => GameRandom.Value).ToArray(), second);
    }

    [Theory]
    [InlineData(true, AttributionEnvironment.Sandbox)]
    [InlineData(false, AttributionEnvironment.Production)]
    public void The_attribution_sdk_runs_in_the_sandbox_only_in_development_builds(bool development, AttributionEnvironment expected)
    {
        EngineApplication.IsDevelopmentBuild = development;
        ApplicationInitializer.InitializeAttributionSdk();
        var config = AttributionSdk.Config!;
        Assert.Equal(expected, config.Environment);
        Assert.Equal(AttributionLogLevel.Verbose, config.LogLevel);
        Assert.True(config.SendInBackground);
    }

    [Fact]
    public void A_missing_settings_asset_stops_the_chain_at_its_first_step_and_reports_the_error()
    {
        var errors = new List<Exception>();
        UnobservedErrors.Reported += errors.Add;
        var shipped = Resources.Root;
        // Points resource loading at the test's data directory, where there is no settings asset.
        // The root is static, so the finally block must put it back for later tests.
        Resources.Root = DataPath;
        try
        {
            ApplicationInitializer.OnBeforeSceneLoad();
            Host.RunFrames(3);
        }
        finally
        {
            Resources.Root = shipped;
        }
        // The error arrives through UnobservedErrors, not as an exception from OnBeforeSceneLoad.
        // The checks below show that no later step ran.
        var error = Assert.Single(errors);
        Assert.Contains(Settings.AssetName, error.Message);
        Assert.Null(AttributionSdk.Config);
        Assert.Empty(ChainLinesSeen());
        Assert.Equal(0, SocialSdk.InitializeCount);
    }

    /// <summary>
    /// NotReady is still an answer: activation is skipped and the chain goes on to the ad SDK. With
    /// Never the chain keeps waiting, so neither happens.
    /// </summary>
    [Theory]
    [InlineData(SocialSdkAnswer.Ready, true, true)]
    [InlineData(SocialSdkAnswer.NotReady, false, true)]
    [InlineData(SocialSdkAnswer.Never, false, false)]
    public void The_social_sdks_answer_decides_its_activation_but_only_silence_stops_the_ad_sdk(SocialSdkAnswer answer, bool activated, bool adSdkStarted)
    {
        SocialSdk.NextAnswer = answer;
        ApplicationInitializer.OnBeforeSceneLoad();
        Host.RunFrames(5);
        Assert.Equal(activated ? 1 : 0, SocialSdk.ActivationCount);
        Assert.Equal(adSdkStarted, AdMediationSdk.IsInitialized);
    }

    [Fact]
    public async Task An_already_initialised_social_sdk_is_only_activated()
    {
        var first = ApplicationInitializer.InitializeSocialSdkAsync();
        Host.RunFrames(2);
        // The status is checked before the await, so an unfinished task fails the test instead of
        // hanging it.
        Assert.Equal(TaskStatus.RanToCompletion, first.Status);
        Assert.True(await first);

        var again = ApplicationInitializer.InitializeSocialSdkAsync();
        // No frame has run since the second call, so it must complete at once. The counts at the
        // end confirm one initialisation and two activations.
        Assert.Equal(TaskStatus.RanToCompletion, again.Status);
        Assert.True(await again);
        Assert.Equal((1, 2), (SocialSdk.InitializeCount, SocialSdk.ActivationCount));
    }

    [Fact]
    public void The_user_id_is_the_device_id_stored_and_flushed_once_then_kept_for_the_installation()
    {
        Assert.False(PlayerPrefs.HasKey(ApplicationInitializer.AdMediationUserIdKey));
        var id = ApplicationInitializer.ReadOrCreateUserId();
        Assert.Equal(DeviceInfo.UniqueIdentifier, id);
        // Flushed by the store's worker: a new start finds it on the disk.
        PlayerPrefs.WaitForPendingFlush();
        Assert.Contains(id, File.ReadAllText(PrefsFile));
        var written = File.GetLastWriteTimeUtc(PrefsFile);
        // Moves the file's time back five minutes, so that a second write would show even if it
        // came within the clock's resolution.
        File.SetLastWriteTimeUtc(PrefsFile, written.AddMinutes(-5));
        Assert.Equal(id, ApplicationInitializer.ReadOrCreateUserId());
        PlayerPrefs.WaitForPendingFlush();
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(PrefsFile));

        // A later launch reuses what the first stored, whatever the device reports now.
        PlayerPrefs.SetString(ApplicationInitializer.AdMediationUserIdKey, "id-of-the-first-launch");
        PlayerPrefs.Save();
        Restart();
        // The stored text differs from the device's identifier, so getting it back proves that the
        // stored value wins after a restart.
        Assert.Equal("id-of-the-first-launch", ApplicationInitializer.ReadOrCreateUserId());
    }

    [Fact]
    public void Keys_from_the_environment_reach_the_sdks_but_never_a_log_or_a_file()
    {
        const string token = "attr-token-7f3a9c";
        const string key = "ad-key-q81xz0w2";
        Environment.SetEnvironmentVariable("WINDLARK_ATTRIBUTION_ANDROID_TOKEN", token);
        Environment.SetEnvironmentVariable("WINDLARK_AD_MEDIATION_SDK_KEY", key);
        try
        {
            ApplicationInitializer.OnBeforeSceneLoad();
            Host.RunFrames(5);
            // Adds an analytics event, so that the search below covers reporting as well as
            // startup.
            Service.AnalyticsService.LevelStart(1);
        }
        finally
        {
            // Environment variables belong to the whole process; left set, they would reach later
            // tests.
            Environment.SetEnvironmentVariable("WINDLARK_ATTRIBUTION_ANDROID_TOKEN", null);
            Environment.SetEnvironmentVariable("WINDLARK_AD_MEDIATION_SDK_KEY", null);
        }
        Assert.Equal(token, AttributionSdk.Config!.AppToken);
        Assert.True(AdMediationSdk.IsInitialized);
        // Shows that the log did record the startup, so finding neither value in it means
        // something.
        Assert.True(Host.LogLines.Contains("AttributionSdk: started"));
        // Preferences are written by a worker, so the files are searched only once it has
        // finished.
        PlayerPrefs.WaitForPendingFlush();
        Assert.DoesNotContain(Host.LogLines.Lines, l => l.Message.Contains(token) || l.Message.Contains(key));
        foreach (var file in Directory.EnumerateFiles(DataPath, "*", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.DoesNotContain(token, text);
            Assert.DoesNotContain(key, text);
        }
    }

    /// <summary>
    /// Maps each log line to the chain entry it begins with and drops the rest, since OfType skips
    /// nulls. Log order and repeats are kept, so an SDK started twice would appear twice and fail
    /// the comparison.
    /// </summary>
    private List<string> ChainLinesSeen() =>
        Host.LogLines.Lines.Select(l => s_chainLines.FirstOrDefault(c => l.Message.StartsWith(c, StringComparison.Ordinal)))
            .OfType<string>().ToList();
}
