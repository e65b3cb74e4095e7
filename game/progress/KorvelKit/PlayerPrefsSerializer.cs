using Windlark.Engine;

namespace KorvelKit.Common;

/// <summary>
/// Records of any serialisable type, stored as compact JSON text under a preference key; a record that is absent,
/// empty or unreadable reads as the caller's default.
/// </summary>
public static class PlayerPrefsSerializer
{
    private static readonly Windlark.Game.RecordChanges Changes = new();

    internal static bool HasChange => Changes.Pending;

    public static T GetData<T>(string key, T defaultValue)
    {
        var text = PlayerPrefs.GetString(key);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        try
        {
            return JsonFields.Deserialize<T>(text) ?? defaultValue;
        }
        catch (Exception e)
        {
            Log.Warning($"Record '{key}' could not be read, using the default: {e.Message}");
            return defaultValue;
        }
    }

    /// <returns>False when the data could not be serialised or stored; the next <see cref="Save"/> flushes either way.</returns>
    public static bool SetData<T>(string key, T data)
    {
        bool stored = Windlark.Game.RecordText.TryStore(key, data);
        Changes.Mark();
        return stored;
    }

    /// <summary>
    /// Stores the record <paramref name="write"/> writes of <paramref name="state"/> itself, through a kept buffer: no
    /// text is made. False, with nothing stored, when a value can't be written; the owner then falls back to
    /// <see cref="SetData{T}"/>, which logs why.
    /// </summary>
    internal static bool SetWrittenData(string key, object state, Action<System.Text.Json.Utf8JsonWriter, object> write)
    {
        if (!Windlark.Game.RecordText.TryStoreWritten(key, state, write)) return false;
        Changes.Mark();
        return true;
    }

    /// <summary>Makes room ahead for a record of up to <paramref name="bytes"/> written by <see cref="SetWrittenData"/>, so its saves allocate nothing.</summary>
    internal static void Reserve(string key, int bytes) => Windlark.Game.RecordText.Reserve(key, bytes);

    /// <summary>Flushes the preference store if a record was written since the last flush.</summary>
    /// <remarks>Returns before the disk is written; a save the disk refuses keeps the change pending.</remarks>
    public static void Save() => Changes.Flush();

    internal static void ForgetChange() => Changes.Forget();
}
