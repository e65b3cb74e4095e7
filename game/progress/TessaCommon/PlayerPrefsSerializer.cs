using Windlark.Engine;

namespace TessaCommon.Persistence;

/// <summary>
/// Records of any serialisable type, stored as compact JSON text under a preference key. Writes stay in memory
/// until <see cref="Save"/> flushes the preference store.
/// </summary>
public static class PlayerPrefsSerializer
{
    private static readonly Windlark.Game.RecordChanges Changes = new();

    /// <summary>A record was written since the last flush.</summary>
    internal static bool HasChange => Changes.Pending;

    /// <summary>A new <typeparamref name="T"/> read from the record; null when the record is absent or empty.</summary>
    /// <exception cref="System.Text.Json.JsonException">The record is not JSON of that shape.</exception>
    public static T? GetData<T>(string key) where T : class => JsonFields.Deserialize<T>(PlayerPrefs.GetString(key));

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

    /// <summary>Flushes the preference store if a record was written since the last flush.</summary>
    /// <remarks>Returns before the disk is written; a save the disk refuses keeps the change pending.</remarks>
    public static void Save() => Changes.Flush();

    internal static void ForgetChange() => Changes.Forget();
}
