using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>The screens' shared palette and the few layout helpers their builders repeat.</summary>
internal static class ScreenStyle
{
    public static readonly Color Ink = Color.FromHex("#453A62");
    public static readonly Color Purple = Color.FromHex("#7E57C2");
    public static readonly Color Lilac = Color.FromHex("#EDE7F6");
    public static readonly Color Gold = Color.FromHex("#FFCA28");
    public static readonly Color Green = Color.FromHex("#43A047");
    public static readonly Color Red = Color.FromHex("#E53935");
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color Disabled = Color.FromHex("#B0A9C2");

    /// <summary>Anchors and pivots <paramref name="rect"/> at <paramref name="anchor"/> of its parent, at an offset, with a size.</summary>
    public static RectTransform Place(this RectTransform rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Pivot = anchor;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static RectTransform Rect(this Component component) => (RectTransform)component.Transform;

    /// <summary>A label of its own size at a place; it takes no pointer hits.</summary>
    public static Text Label(Transform parent, string name, string text, float fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? outline = null)
    {
        var label = UiFactory.CreateText(parent, name, text, fontSize, alignment);
        label.Color = color;
        label.OutlineColor = outline ?? Color.Clear;
        label.Rect().Place(anchor, position, size);
        return label;
    }

    /// <summary>A picture that lets the pointer through.</summary>
    public static Image Icon(Transform parent, string name, Texture texture, Vector2 anchor, Vector2 position, float size)
    {
        var image = UiFactory.CreatePanel(parent, name, anchor, position, new Vector2(size), Color.White);
        image.Texture = texture;
        return image;
    }

    /// <summary>An empty layout object filling its parent: a container that shows and hides as one.</summary>
    public static RectTransform Group(Transform parent, string name)
    {
        var rect = UiFactory.CreateUiObject(name, parent);
        rect.StretchToParent();
        return rect;
    }

    /// <summary>A container kept inside the screen's safe area, for what sits along the screen's edges.</summary>
    public static RectTransform SafeArea(Transform root)
    {
        var area = Group(root, "SafeArea");
        root.GameObject.AddComponent<TessaCommon.Presentation.SafeAreaFitter>().SafeAreaContent = area;
        return area;
    }

    /// <summary>A panel with a soft drop shadow under it.</summary>
    public static Image ShadowedPanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        UiFactory.CreatePanel(parent, name + "Shadow", anchor, position + new Vector2(0, -12), size, new Color(0.16f, 0.1f, 0.3f, 0.25f), radius);
        return UiFactory.CreatePanel(parent, name, anchor, position, size, color, radius);
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
}
