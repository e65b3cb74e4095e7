namespace Windlark.Engine;

/// <summary>How a <see cref="CanvasScaler"/> fits its reference resolution into the window.</summary>
public enum ScreenMatchMode
{
    /// <summary>Blends matching the width (0) and the height (1) by <see cref="CanvasScaler.MatchWidthOrHeight"/>, logarithmically.</summary>
    MatchWidthOrHeight,
    /// <summary>The whole reference resolution stays inside the window; the canvas grows along the spare axis.</summary>
    Expand,
    /// <summary>The window stays inside the reference resolution; the canvas is cropped along one axis.</summary>
    Shrink,
}
