namespace Windlark.Engine;

/// <summary>A texture stretched over the rectangle and tinted by <see cref="Graphic.Color"/> (a render target, a picture).</summary>
public sealed class RawImage : Graphic
{
    /// <summary>Null draws a solid rectangle of the colour.</summary>
    public Texture? Texture { get; set; }

    internal override void AddDrawItems(UiDrawList list, in UiNode node, Color color)
    {
        if (node.Size.X <= 0 || node.Size.Y <= 0) return;
        list.Add(new UiDrawItem
        {
            Kind = Texture is null ? UiDrawKind.Rect : UiDrawKind.Texture,
            Position = node.Position,
            Size = node.Size,
            Color = color,
            Texture = Texture,
        });
    }
}
