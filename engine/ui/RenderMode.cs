namespace Windlark.Engine;

/// <summary>How a canvas is placed on the screen.</summary>
public enum RenderMode
{
    /// <summary>Drawn over everything, after the world.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn with a camera's view (before the overlay canvases); laid out over the whole window.</summary>
    ScreenSpaceCamera,
}
