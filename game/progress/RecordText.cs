using Windlark.Engine;

namespace Windlark.Game;

/// <summary>What both record stores do to write a record: compact JSON under a preference key, failures logged and reported as false.</summary>
internal static class RecordText
{
    public static bool TryStore<T>(string key, T data)
    {
        try
        {
            PlayerPrefs.SetString(key, JsonFields.Serialize(data));
            return true;
        }
        catch (Exception e)
        {
            Log.Warning($"Record '{key}' could not be written: {e.Message}");
            return false;
        }
    }
}
