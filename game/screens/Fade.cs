using System.Numerics;
using Windlark.Engine;

namespace TessaCommon;

/// <summary>
/// A full-screen colour overlay that fades the whole picture out to a colour and back in. It builds itself on first
/// use, so no scene has to hold it, and it survives scene loads.
/// </summary>
/// <remarks>
/// Touches always pass through the overlay, even while it is opaque. Fades run on unscaled time, so they finish
/// while the game clock is stopped. A new fade does not stop one that is running; the later one wins frame by frame
/// until the earlier one ends. Destroying the overlay stops its fades, and their callbacks never run.
/// </remarks>
public sealed class Fade : Behaviour
{
    internal const int SortingOrder = 100;

    private static Fade? _fade;

    private RawImage _rawImage = null!;
    private Texture? _texture2D;
    private Color _color = new(0, 0, 0, 1);
    private Color _alphaColor = new(0, 0, 0, 0);

    /// <summary>The overlay's image, whose colour is what the player sees.</summary>
    internal RawImage Image => _rawImage;

    /// <summary>At once shows the whole picture.</summary>
    public static void In()
    {
        var fade = Instance();
        fade._rawImage.Color = fade._alphaColor;
    }

    /// <summary>Fades the overlay away over <paramref name="timeSec"/> seconds, then calls <paramref name="onComplete"/>.</summary>
    public static void In(float timeSec, Action? onComplete = null)
    {
        var fade = Instance();
        fade.TweenTo(fade._alphaColor, timeSec, onComplete);
    }

    /// <summary>At once covers the picture with the fade colour.</summary>
    public static void Out()
    {
        var fade = Instance();
        fade._rawImage.Color = fade._color;
    }

    /// <summary>Fades to the fade colour over <paramref name="timeSec"/> seconds, then calls <paramref name="onComplete"/>.</summary>
    public static void Out(float timeSec, Action? onComplete = null)
    {
        var fade = Instance();
        fade.TweenTo(fade._color, timeSec, onComplete);
    }

    /// <summary>
    /// The colour to fade out to (its alpha too); fading in goes to the same colour with alpha 0. Neither the current
    /// colour nor a running fade changes.
    /// </summary>
    public static Fade SetColor(Color color)
    {
        var fade = Instance();
        fade._color = color;
        fade._alphaColor = color with { A = 0 };
        return fade;
    }

    protected override void OnDestroy()
    {
        // The engine keeps no native memory for a texture outside the backend's cache; letting go is all there is.
        _texture2D = null;
    }

    private void TweenTo(Color target, float timeSec, Action? onComplete)
    {
        var image = _rawImage;
        Tween.To(() => image.Color, c => image.Color = c, target, timeSec)
            .SetUpdate(true)
            .SetLink(GameObject)
            .OnComplete(onComplete);
    }

    internal static Fade Instance()
    {
        if (EngineObject.IsAlive(_fade)) return _fade!;

        var root = UiFactory.CreateUiObject("~Fade").GameObject;
        var fade = root.AddComponent<Fade>();
        _fade = fade;
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;

        var imageRect = UiFactory.CreateUiObject("~Fade_Image", root.Transform);
        var image = imageRect.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        imageRect.AnchorMin = Vector2.Zero;
        imageRect.AnchorMax = Vector2.One;
        imageRect.OffsetMin = Vector2.Zero;
        imageRect.OffsetMax = Vector2.Zero;

        var texture = new Texture(1, 1) { Name = "~Fade" };
        texture.SetPixel(0, 0, Color.White);
        texture.MarkChanged();
        fade._texture2D = texture;
        image.Texture = texture;
        image.Color = fade._color with { A = 0 };
        fade._rawImage = image;

        DontDestroyOnLoad(root);
        return fade;
    }
}
