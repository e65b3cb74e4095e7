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

    public string Directory { get; private set; } = "";

    public long Sequence { get; private set; }

    public int Count { get; private set; }

    public ReadOnlySpan<Entry> Entries => _entries.AsSpan(0, Count);

    /// <summary>Copies <paramref name="values"/>: a string is shared (it never changes), a text in a buffer is copied into this snapshot's own.</summary>
    public void Fill(string directory, Dictionary<string, PreferenceValue> values, long sequence)
    {
        Directory = directory;
        Sequence = sequence;
        if (_entries.Length < values.Count) Array.Resize(ref _entries, values.Count + 8);
        int i = 0;
        foreach (var (key, value) in values)
        {
            ref var entry = ref _entries[i++];
            entry.Key = key;
            entry.Value = value with { Utf8 = null };
            entry.Utf8Length = 0;
            if (value.Utf8 is null) continue;
            var utf8 = value.Utf8.Utf8;
            if (entry.Utf8 is null || entry.Utf8.Length < utf8.Length) entry.Utf8 = new byte[Math.Max(64, utf8.Length * 2)];
            utf8.CopyTo(entry.Utf8);
            entry.Utf8Length = utf8.Length;
        }
        // What the slots beyond the values held is no longer anyone's.
        for (int j = i; j < Count; j++) _entries[j].Key = "";
        Count = i;
    }

    /// <summary>Orders the entries by key, so that the same values always give the same file.</summary>
    public void SortByKey() => Array.Sort(_entries, 0, Count, s_byKey);

    internal struct Entry
    {
        public string Key;
        /// <summary>The value; a text that was in a buffer has no text here, its bytes are in <see cref="Utf8"/>.</summary>
        public PreferenceValue Value;
        public byte[]? Utf8;
        public int Utf8Length;

        public readonly ReadOnlySpan<byte> Utf8Text => Utf8.AsSpan(0, Utf8Length);
    }
}
