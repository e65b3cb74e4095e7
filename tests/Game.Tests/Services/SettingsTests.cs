/*
 * Checks how Settings.FromJson turns JSON text into keys, and which texts it refuses with a
 * GameAssetException.
 */
using TessaCommon.SettingProvider;
using Xunit;

namespace Windlark.Game.Tests.Services;

public sealed class SettingsTests
{
    /// <summary>
    /// A value of $ plus a name is looked up in the environment, and an unset variable gives an
    /// empty string, as does a missing field. A lone $ names nothing and stays as written. The last
    /// row adds a comment and a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("""{ "_adMediationSdkKey": "k1", "_attributionAndroidToken": "t1" }""", "k1", "t1")]
    [InlineData("""{ "_adMediationSdkKey": "$WINDLARK_TEST_SETTINGS_KEY" }""", "from-the-environment", "")]
    [InlineData("""{ "_attributionAndroidToken": "$WINDLARK_TEST_SETTINGS_UNSET" }""", "", "")]
    [InlineData("""{ "_adMediationSdkKey": "$" }""", "$", "")]
    [InlineData("""{ /* notes are allowed */ "_adMediationSdkKey": "k", }""", "k", "")]
    public void Keys_are_read_as_written_or_from_the_environment_variable_they_name(string json, string key, string token)
    {
        Environment.SetEnvironmentVariable("WINDLARK_TEST_SETTINGS_KEY", "from-the-environment");
        try
        {
            var settings = Settings.FromJson(json, "settings.json");
            Assert.Equal((key, token), (settings.AdMediationSdkKey, settings.AttributionAndroidToken));
        }
        finally
        {
            Environment.SetEnvironmentVariable("WINDLARK_TEST_SETTINGS_KEY", null);
        }
    }

    /// <summary>
    /// In turn: a wrong value type, a misspelt field, an array as root and a cut-off text. The
    /// message must name the offending part.
    /// </summary>
    [Theory]
    [InlineData("""{ "_adMediationSdkKey": 5 }""", "_adMediationSdkKey")]
    [InlineData("""{ "_adMediationSdkKy": "k" }""", "_adMediationSdkKy")]
    [InlineData("""[ "k" ]""", "JSON object")]
    [InlineData("""{ "_adMediationSdkKey": "k" """, "invalid JSON")]
    public void A_settings_asset_that_is_not_a_settings_object_is_refused_naming_the_problem(string json, string named)
    {
        var e = Assert.Throws<GameAssetException>(() => Settings.FromJson(json, "settings.json"));
        Assert.Contains(named, e.Message);
        Assert.Equal("settings.json", e.AssetName);
    }
}
