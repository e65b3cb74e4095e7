using System.Numerics;

namespace Windlark.Engine;

/// <summary>Makes UI objects the way screens are built: a canvas, then panels, texts and buttons under it.</summary>
public static class UiFactory
{
    /// <summary>A new object with a rect transform (100×100 at the parent's centre), under <paramref name="parent"/> if given.</summary>
    public static RectTransform CreateUiObject(string name, Transform? parent = null)
    {
        var rt = (RectTransform)GameObject.CreateWith<RectTransform>(name).Transform;
        // Rect transforms place themselves by their anchors; keeping a world position would only add offsets.
        if (parent is not null) rt.SetParent(parent, worldPositionStays: false);
        return rt;
    }

    /// <summary>A root overlay canvas with a <see cref="CanvasScaler"/> at the 1080×1920 reference size.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0)
    {
        var go = CreateUiObject(name).GameObject;
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A new UI object under <paramref name="parent"/> carrying a <typeparamref name="T"/>.</summary>
    public static T Create<T>(Transform parent, string name) where T : Component, new() =>
        CreateUiObject(name, parent).GameObject.AddComponent<T>();

    /// <summary>
    /// A decorative panel: an image that lets the pointer through, anchored and pivoted at <paramref name="anchor"/>
    /// of its parent, at <paramref name="position"/> from there, of <paramref name="size"/> (reference units).
    /// </summary>
    public static Image CreatePanel(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, float cornerRadius = 0f)
    {
        var image = CreateImage(parent, name, color, cornerRadius);
        image.RaycastTarget = false;
        var rt = image.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = anchor;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return image;
    }

    public static Image CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = Create<Image>(parent, name);
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A label filling its parent, centred; it takes no pointer hits so the button or panel under it does.</summary>
    public static Text CreateText(Transform parent, string name, string text, float fontSize = 40f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = Create<Text>(parent, name);
        ((RectTransform)label.Transform).StretchToParent();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>A button with an image background (its target graphic); add a label with <see cref="CreateText"/>.</summary>
    public static Button CreateButton(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var image = CreateImage(parent, name, color, cornerRadius);
        var button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }
}
