namespace Windlark.Engine.Raylib;

/// <summary>Four-sample anti-aliasing of the window: on, off, or decided by the renderer.</summary>
public enum AntialiasingMode
{
    /// <summary>On with a graphics card; off with a software renderer, where it costs about a third of every frame.</summary>
    Auto,
    On,
    Off,
}
