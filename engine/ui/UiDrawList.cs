using System.Numerics;

namespace Windlark.Engine;

public enum UiDrawKind
{
    /// <summary>A filled (optionally rounded) rectangle.</summary>
    Rect,
    /// <summary>A textured rectangle tinted by the colour.</summary>
    Texture,
    /// <summary>A run of text inside the rectangle.</summary>
    Text,
}

public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>One thing the backend draws for the UI, in window pixels (origin top left), back to front.</summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    /// <summary>Top-left corner and size in window pixels.</summary>
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    /// <summary>Corner radius in window pixels (Rect and Texture).</summary>
    public float CornerRadius;
    public Texture? Texture;
    /// <summary>UTF-8 text, NUL-terminated, cached by the text component and re-encoded only when the text changes.</summary>
    public byte[]? Utf8;
    /// <summary>Font size in window pixels.</summary>
    public float FontSize;
    public TextAnchor Alignment;
    /// <summary>Outline (shadow) colour for text; transparent for none.</summary>
    public Color OutlineColor;
}

/// <summary>The UI of one frame as a flat list the backend walks. Reused frame to frame without allocating.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] _items = new UiDrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiDrawItem item)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = item;
    }
}

/// <summary>Measures text for layout; the window backend supplies the real font's metrics, headless runs use an estimate.</summary>
public interface ITextMetrics
{
    /// <summary>Size in pixels of <paramref name="utf8"/> (without its terminating NUL) at <paramref name="fontSize"/>.</summary>
    Vector2 Measure(ReadOnlySpan<byte> utf8, float fontSize);
}
