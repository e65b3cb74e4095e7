namespace Windlark.Engine.Raylib;

/// <summary>Where one window frame's seconds went: the engine's frame, the world's and the UI's draw calls, the present.</summary>
internal readonly record struct FramePhases(double Update, double World, double UiLayout, double UiDraw, double Present);
