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

    /// <summary>The keyboard focus: a gold band, wide enough to read at a glance on every button colour.</summary>
    public static readonly FocusHighlight Focus = new(Gold, 14f);

    /// <summary>Draws the keyboard focus in the screens' colours; every builder of a screen with controls calls it.</summary>
    public static void UseFocusStyle() => EngineRuntime.Current.GetSystem<UiSystem>().FocusHighlight = Focus;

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

    /// <summary>The balance pill at the top left: a coin and the amount beside it, which the returned label shows.</summary>
    public static Text CoinPill(Transform parent)
    {
        var panel = ShadowedPanel(parent, "CoinPanel", TopLeft, new Vector2(36, -52), new Vector2(400, 112), Color.White.WithAlpha(0.95f), 56);
        Icon(panel.Transform, "Coin", UiIcons.Coin, Left, new Vector2(14, 0), 88);
        return Label(panel.Transform, "Coins", "", 62, Ink, Left, new Vector2(116, 0), new Vector2(270, 100), TextAnchor.MiddleLeft);
    }

    /// <summary>A panel with a soft drop shadow under it.</summary>
    public static Image ShadowedPanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float radius)
    {
        UiFactory.CreatePanel(parent, name + "Shadow", anchor, position + new Vector2(0, -12), size, new Color(0.16f, 0.1f, 0.3f, 0.25f), radius);
        return UiFactory.CreatePanel(parent, name, anchor, position, size, color, radius);
    }

    /// <summary>A card over a dimmed screen with a purple title tab: the pause overlay's and the settings' frame.</summary>
    public static Transform DimmedCard(Transform root, string title, Vector2 size)
    {
        var dim = UiFactory.CreateImage(root, "Dim", new Color(0.12f, 0.08f, 0.25f, 0.55f));
        dim.Rect().StretchToParent();
        var card = ShadowedPanel(root, "Card", Centre, new Vector2(0, 40), size, Color.White, 60);
        var header = UiFactory.CreatePanel(card.Transform, "Header", Top, new Vector2(0, 70), new Vector2(640, 150), Purple, 75);
        Label(header.Transform, "Title", title, 84, Color.White, Centre, Vector2.Zero, new Vector2(620, 140), outline: Color.FromHex("#4A2C8A"));
        return card.Transform;
    }

    /// <summary>A wide rounded button with its caption, centred at <paramref name="y"/> below the top of <paramref name="parent"/>.</summary>
    public static Button WideButton(Transform parent, string name, string caption, Color normal, Color pressed, float y, float width)
    {
        var button = UiFactory.CreateButton(parent, name, Color.White, 80);
        button.NormalColor = normal;
        button.PressedColor = pressed;
        button.Rect().Place(Top, new Vector2(0, y), new Vector2(width, 155));
        Label(button.Transform, name + "Label", caption, 70, Color.White, Centre, Vector2.Zero, new Vector2(width - 40, 135), outline: new Color(0, 0, 0, 0.25f));
        return button;
    }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 Right = new(1f, 0.5f);
}
