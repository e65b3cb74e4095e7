namespace Windlark.Engine;

/// <summary>
/// Keeps its rect transform over the screen's safe area (clear of notches and system bars), whatever its parent is,
/// by setting its anchors every frame. Put the screen's content under an object with it.
/// </summary>
public sealed class SafeArea : Behaviour
{
    /// <summary>The safe area in window pixels, origin top left.</summary>
    public static Rect ScreenSafeArea
    {
        get
        {
            var (x, y, w, h) = Screen.SafeArea;
            return new Rect(x, y, w, h);
        }
    }

    /// <summary>How far the safe area lies inside each edge of the window, in pixels.</summary>
    public static (float Left, float Top, float Right, float Bottom) Insets
    {
        get
        {
            var (x, y, w, h) = Screen.SafeArea;
            return (x, y, Screen.Width - (x + w), Screen.Height - (y + h));
        }
    }

    protected internal override void OnEnable() => Fit();

    protected internal override void Update() => Fit();

    /// <summary>Fits the rect transform to the safe area now (it also happens every frame).</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt) return;
        var area = ScreenSafeArea;
        var parent = rt.Parent as RectTransform;
        var bounds = parent?.GetScreenRect() ?? new Rect(0, 0, Screen.Width, Screen.Height);
        if (bounds.Width <= 0 || bounds.Height <= 0) return;
        // Screen rects grow downwards, anchors upwards.
        rt.AnchorMin = new((area.XMin - bounds.XMin) / bounds.Width, (bounds.YMax - area.YMax) / bounds.Height);
        rt.AnchorMax = new((area.XMax - bounds.XMin) / bounds.Width, (bounds.YMax - area.YMin) / bounds.Height);
        rt.AnchoredPosition = default;
        rt.SizeDelta = default;
    }
}
