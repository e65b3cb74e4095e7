namespace Windlark.Engine;

/// <summary>A filled or textured rectangle, optionally with rounded corners; as <see cref="ImageType.Filled"/> it draws bars.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private float _cornerRadius;

    /// <summary>Null draws a solid rectangle of <see cref="Graphic.Color"/>.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Corner radius in reference units (clamped to half the shorter side when drawn).</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => _cornerRadius = value > 0 ? value : 0;
    }

    public ImageType Type { get; set; }

    /// <summary>How much of the width a filled image covers, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = MathUtil.Clamp01(value);
    }

    public ImageFillOrigin FillOrigin { get; set; }

    internal override void AddDrawItems(UiDrawList list, in UiNode node, Color color)
    {
        var position = node.Position;
        var size = node.Size;
        if (Type == ImageType.Filled)
        {
            float width = size.X * _fillAmount;
            if (FillOrigin == ImageFillOrigin.Right) position.X += size.X - width;
            size.X = width;
        }
        if (size.X <= 0 || size.Y <= 0) return;
        list.Add(new UiDrawItem
        {
            Kind = Texture is null ? UiDrawKind.Rect : UiDrawKind.Texture,
            Position = position,
            Size = size,
            Color = color,
            CornerRadius = MathF.Min(_cornerRadius * node.PixelScale, MathF.Min(size.X, size.Y) * 0.5f),
            Texture = Texture,
        });
    }
}
