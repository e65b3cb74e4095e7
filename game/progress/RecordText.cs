using System.Buffers;
using System.Text.Json;
using Windlark.Engine;

namespace Windlark.Game;

/// <summary>What both record stores do to write a record: compact JSON under a preference key, failures logged and reported as false.</summary>
internal static class RecordText
{
    // Records that write themselves go through this one kept buffer, so that a save point makes no text.
    private static readonly Lock s_lock = new();
    private static readonly ArrayBufferWriter<byte> s_buffer = new(1024);
    private static readonly Utf8JsonWriter s_writer = new(s_buffer);

    /// <summary>Room ahead for a record that writes itself of up to <paramref name="bytes"/>, here and in the store.</summary>
    public static void Reserve(string key, int bytes)
    {
        lock (s_lock)
        {
            s_buffer.ResetWrittenCount();
            _ = s_buffer.GetSpan(bytes);
        }
        PlayerPrefs.ReserveUtf8(key, bytes);
    }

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

    /// <summary>
    /// Stores under <paramref name="key"/> the record <paramref name="write"/> writes of <paramref name="state"/>, as
    /// UTF-8 from the kept buffer; false, with nothing stored or logged, when a value can't be written (a NaN, which
    /// JSON can't carry). Without a key, only writes it: a rehearsal of the code, for a loading screen.
    /// </summary>
    public static bool TryStoreWritten(string? key, object state, Action<Utf8JsonWriter, object> write)
    {
        lock (s_lock)
        {
            s_buffer.ResetWrittenCount();
            s_writer.Reset(s_buffer);
            try
            {
                write(s_writer, state);
                s_writer.Flush();
            }
            catch (ArgumentException)
            {
                return false;
            }
            if (key is not null) PlayerPrefs.SetUtf8String(key, s_buffer.WrittenSpan);
            return true;
        }
    }
}
