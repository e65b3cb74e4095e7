using System.Numerics;

namespace Windlark.Engine;

/// <summary>What the UI's pointer handling knows, for game code (the pointer itself is handled by <see cref="UiSystem"/>).</summary>
public static class EventSystem
{
    /// <summary>
    /// True when the pointer is over a raycast target now (a button, a panel), so game input can ignore a press on the UI.
    /// Computed on the spot from the current layout, so it is right in <c>Update</c> of the frame the press comes in.
    /// </summary>
    public static bool IsPointerOverUi => System?.IsPointerOverUi() ?? false;

    /// <summary>
    /// The control holding the shown keyboard focus, or null while nobody navigates: screens leave Enter and Space to
    /// it, since the UI clicks it with them.
    /// </summary>
    public static Selectable? Focused => System?.Focused;

    /// <summary>The topmost raycast target at a window position (pixels, origin top left), or null.</summary>
    public static Graphic? RaycastTopmost(Vector2 screenPosition) => System?.Raycast(screenPosition);

    private static UiSystem? System => EngineRuntime.HasCurrent ? EngineRuntime.Current.FindSystem<UiSystem>() : null;
}
