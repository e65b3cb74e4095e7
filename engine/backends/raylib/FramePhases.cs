namespace Windlark.Engine.Raylib;

/// <summary>
/// Where one window frame's seconds went: the engine's frame, the world's and the UI's draw calls, the present; and
/// how many methods the runtime compiled meanwhile on any thread, since a compiling worker competes for the cores the
/// software rasteriser draws on.
/// </summary>
internal readonly record struct FramePhases(double Update, double World, double UiLayout, double UiDraw, double Present, long Compiled);
