using Windlark.Engine;

namespace KorvelKit.Common;

/// <summary>Flags kept in the preference store as integers: 1 is true, anything else false. Neither call flushes.</summary>
public static class PlayerPrefHelper
{
    public static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(key, value ? 1 : 0);
}
