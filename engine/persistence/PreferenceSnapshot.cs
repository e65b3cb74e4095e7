namespace Windlark.Engine;

/// <summary>
/// The store's values as they stood when a save was asked for, and the order in which it was asked: what one write
/// puts on the disk. A snapshot is reused once written, together with its buffers, so taking one allocates nothing
/// once the store's snapshots have grown to its values.
/// </summary>
internal sealed class PreferenceSnapshot
{
    private static readonly IComparer<Entry> s_byKey = Comparer<Entry>.Create(static (a, b) => string.CompareOrdinal(a.Key, b.Key));

    private Entry[] _entries = [];
    private byte[] _text = [];

    public string Directory { get; private set; } = "";

    public long Sequence { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, Count);

    /// <summary>
    /// Copies <paramref name="values"/>: a string is shared (it never changes), a text in a buffer is copied into this
    /// snapshot's own text buffer, which keeps at least <paramref name="textRoom"/> bytes.
    /// </summary>
    public void Fill(string directory, Dictionary<string, PreferenceValue> values, long sequence, int textRoom = 0)
    {
        Directory = directory;
        Sequence = sequence;
        int needed = 0;
        foreach (var value in values.Values) needed += value.Utf8?.Utf8.Length ?? 0;
        // Twice what is needed when it outgrows the buffer: a record that grows by a little does not grow it each time.
        EnsureRoom(values.Count, _text.Length >= needed ? textRoom : Math.Max(textRoom, needed * 2));
        var text = _text;
        int i = 0, used = 0;
        foreach (var (key, value) in values)
        {
            ref var entry = ref _entries[i++];
            entry.Key = key;
            entry.Value = value with { Utf8 = null };
            entry.Text = null;
            entry.Utf8Offset = entry.Utf8Length = 0;
            if (value.Utf8 is null) continue;
            var utf8 = value.Utf8.Utf8;
            utf8.CopyTo(text.AsSpan(used));
            entry.Text = text;
            entry.Utf8Offset = used;
            entry.Utf8Length = utf8.Length;
            used += utf8.Length;
        }
        // What the slots beyond the values held is no longer anyone's.
        for (int j = i; j < Count; j++) _entries[j].Key = "";
        Count = i;
    }

    /// <summary>
    /// Room for this many values and text bytes, made now so that a later fill makes none: on the writer's thread, or
    /// ahead of the frames that save.
    /// </summary>
    public void EnsureRoom(int entries, int textBytes)
    {
        if (_entries.Length < entries) Array.Resize(ref _entries, entries + 8);
        if (_text.Length < textBytes) _text = new byte[textBytes];
    }

    /// <summary>Orders the entries by key, so that the same values always give the same file.</summary>
    public void SortByKey() => Array.Sort(_entries, 0, Count, s_byKey);

    internal struct Entry
    {
        public string Key;
        /// <summary>The value; a text that was in a buffer has no text here, its bytes are in <see cref="Utf8Text"/>.</summary>
        public PreferenceValue Value;
        public byte[]? Text;
        public int Utf8Offset;
        public int Utf8Length;

        public readonly ReadOnlySpan<byte> Utf8Text => Text.AsSpan(Utf8Offset, Utf8Length);
    }
}
