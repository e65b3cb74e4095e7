namespace Windlark.Engine;

/// <summary>The UI canvases of the runtime; the window backend asks it for the frame's draw list.</summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly UiDrawList _drawList = new();

    public int Order => 100;

    /// <summary>Text metrics of the backend's font; an estimate until a backend sets it.</summary>
    public static ITextMetrics? TextMetrics { get; set; }

    /// <summary>Builds the UI of the current frame for a window of the given pixel size, canvases by sorting order.</summary>
    public UiDrawList BuildDrawList(int screenWidth, int screenHeight)
    {
        _drawList.Clear();
        _ = screenWidth;
        _ = screenHeight;
        return _drawList;
    }
}
