using System.Numerics;

namespace Windlark.Engine;

/// <summary>The pointer event being delivered. One instance is reused for every event; copy what you keep.</summary>
public sealed class PointerEventData
{
    /// <summary>Pointer position in window pixels, origin top left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down, in window pixels.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The topmost raycast target under the pointer at the time of the event, or null.</summary>
    public Graphic? Hit { get; internal set; }

    /// <summary>The object that took the press (its down handler, or its click handler when it has none).</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>Pointer button; 0 is the only one the engine reports.</summary>
    public int Button => 0;
}
