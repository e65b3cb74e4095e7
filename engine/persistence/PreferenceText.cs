using System.Text;

namespace Windlark.Engine;

/// <summary>
/// A text preference kept as the UTF-8 its writer produced, in a buffer the store reuses each time the text is set
/// again: a record rewritten at every save point makes no new string. The string is made only when someone reads it.
/// </summary>
/// <remarks>Guarded by the store's lock of the values, like the dictionary that holds it.</remarks>
internal sealed class PreferenceText
{
    private byte[] _bytes;
    private int _length;
    private string? _text;

    public PreferenceText(ReadOnlySpan<byte> utf8, int capacity = 0)
    {
        _bytes = new byte[Math.Max(capacity, Math.Max(64, utf8.Length * 2))];
        Set(utf8);
    }

    /// <summary>Makes room for a text of <paramref name="bytes"/>, keeping the one held.</summary>
    public void Reserve(int bytes)
    {
        if (_bytes.Length >= bytes) return;
        var larger = new byte[bytes];
        Utf8.CopyTo(larger);
        _bytes = larger;
    }

    public ReadOnlySpan<byte> Utf8 => _bytes.AsSpan(0, _length);

    /// <summary>Replaces the text; a text that outgrows the buffer gets a larger one, with room to grow again.</summary>
    public void Set(ReadOnlySpan<byte> utf8)
    {
        if (utf8.SequenceEqual(Utf8)) return;
        if (utf8.Length > _bytes.Length) _bytes = new byte[utf8.Length * 2];
        utf8.CopyTo(_bytes);
        _length = utf8.Length;
        _text = null;
    }

    public override string ToString() => _text ??= Encoding.UTF8.GetString(Utf8);
}
