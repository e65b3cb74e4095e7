using System.Numerics;
using System.Text;

namespace Windlark.Engine;

/// <summary>A run of text in the rectangle, placed by <see cref="Alignment"/>, drawn with the backend's font.</summary>
/// <remarks>
/// The text is kept as NUL-terminated UTF-8 for the backend and re-encoded only when <see cref="Value"/> changes to a
/// different string, so drawing it costs no allocation. Text that changes every frame (a counter, a distance) goes
/// through <see cref="SetText"/>, which writes characters into a buffer the label keeps, without a string.
/// </remarks>
public sealed class Text : Graphic
{
    /// <summary>Width of an average glyph as a fraction of the font size, for measuring without a font.</summary>
    public const float EstimatedGlyphWidth = 0.55f;

    private static readonly byte[] s_empty = [0];

    // Null after SetText until someone reads Value: the bytes are the text then.
    private string? _value = "";
    private byte[] _utf8 = s_empty;
    private int _length;
    private byte[]? _buffer;
    private float _fontSize = 40f;

    /// <summary>The text shown (named <c>Value</c> because a member cannot share its type's name).</summary>
    public string Value
    {
        get => _value ??= Encoding.UTF8.GetString(_utf8, 0, _length);
        set
        {
            value ??= "";
            if (string.Equals(Value, value, StringComparison.Ordinal)) return;
            _value = value;
            _utf8 = Encode(value);
            _length = _utf8.Length - 1;
        }
    }

    /// <summary>
    /// Shows <paramref name="chars"/> without making a string: the characters are encoded into a buffer the label
    /// keeps and reuses, so a label rewritten every frame allocates nothing once the buffer has grown to its text.
    /// </summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        const int StackLimit = 256;
        int max = Encoding.UTF8.GetMaxByteCount(chars.Length);
        Span<byte> encoded = max <= StackLimit ? stackalloc byte[StackLimit] : new byte[max];
        int length = Encoding.UTF8.GetBytes(chars, encoded);
        if (encoded[..length].SequenceEqual(_utf8.AsSpan(0, _length))) return;
        if (_buffer is null || _buffer.Length < length + 1) _buffer = new byte[Math.Max(32, (length + 1) * 2)];
        encoded[..length].CopyTo(_buffer);
        _buffer[length] = 0;
        _utf8 = length == 0 ? s_empty : _buffer;
        _length = length;
        _value = null;
    }

    /// <summary>
    /// Gives the label's own buffer room for <paramref name="chars"/> characters of one-byte text ahead, so that the
    /// first <see cref="SetText"/> of a label written only later (a marker placed mid-attempt) allocates nothing then.
    /// </summary>
    public void ReserveText(int chars)
    {
        if (_buffer is null || _buffer.Length < chars + 1) _buffer = new byte[Math.Max(32, (chars + 1) * 2)];
    }

    /// <summary>
    /// The text as UTF-8 ending in a NUL (the array may be longer than the text): a new array for each new <see cref="Value"/>,
    /// the label's own reused buffer after <see cref="SetText"/>.
    /// </summary>
    public byte[] Utf8 => _utf8;

    /// <summary>Font size in reference units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0 ? value : 0;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Outline colour drawn around the glyphs; transparent for none.</summary>
    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Width the text needs at its font size, in reference units.</summary>
    public float PreferredWidth => Measure().X;

    /// <summary>Height the text needs at its font size, in reference units.</summary>
    public float PreferredHeight => Measure().Y;

    private ReadOnlySpan<byte> Utf8WithoutTerminator => _utf8.AsSpan(0, _length);

    private Vector2 Measure()
    {
        if (UiSystem.TextMetrics is { } metrics) return metrics.Measure(Utf8WithoutTerminator, _fontSize);
        // Without a font: the longest line at an average glyph width, one font size per line.
        int longest = 0, current = 0, lines = 1;
        foreach (var b in Utf8WithoutTerminator)
        {
            if (b == (byte)'\n')
            {
                lines++;
                current = 0;
                continue;
            }
            // Count code points, not bytes: continuation bytes are 10xxxxxx.
            if ((b & 0xC0) != 0x80 && ++current > longest) longest = current;
        }
        return new Vector2(longest * EstimatedGlyphWidth * _fontSize, lines * _fontSize);
    }

    private static byte[] Encode(string value)
    {
        if (value.Length == 0) return s_empty;
        var bytes = new byte[Encoding.UTF8.GetByteCount(value) + 1];
        Encoding.UTF8.GetBytes(value, bytes);
        return bytes;
    }

    internal override void AddDrawItems(UiDrawList list, in UiNode node, Color color)
    {
        if (_length == 0 || _fontSize <= 0) return;
        var outline = OutlineColor;
        list.Add(new UiDrawItem
        {
            Kind = UiDrawKind.Text,
            Position = node.Position,
            Size = node.Size,
            Color = color,
            Utf8 = _utf8,
            FontSize = _fontSize * node.PixelScale,
            Alignment = Alignment,
            OutlineColor = outline with { A = outline.A * node.Alpha },
        });
    }
}
