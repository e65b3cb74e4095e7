using System.Numerics;

namespace Windlark.Engine;

/// <summary>Conversions between window pixels and a UI rectangle's own space.</summary>
public static class RectTransformUtility
{
    /// <summary>
    /// The window point (pixels, origin top left) in <paramref name="rect"/>'s local space: reference units, origin at
    /// its pivot, y up. False, with (0, 0), when the rectangle is scaled to nothing.
    /// </summary>
    /// <remarks>
    /// Every canvas is laid out over the window in pixels whatever camera draws it, so <paramref name="camera"/> does
    /// not change the result; it is taken so that callers can say which camera they mean.
    /// </remarks>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var screen = new Vector2(Screen.Width, Screen.Height);
        rect.ComputeWorld(screen, out var origin, out var scale, out _);
        if (scale.X == 0 || scale.Y == 0 || !float.IsFinite(scale.X) || !float.IsFinite(scale.Y))
        {
            localPoint = Vector2.Zero;
            return false;
        }
        var uiWorld = new Vector2(screenPoint.X, screen.Y - screenPoint.Y);
        localPoint = (uiWorld - origin) / scale;
        return true;
    }
}
