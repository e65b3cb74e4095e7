using System.Numerics;

namespace Windlark.Engine;

/// <summary>What an input source reports for one frame.</summary>
public sealed class InputSnapshot
{
    public const int KeyCount = 512;

    public bool PointerHeld;
    /// <summary>The pointer went down during the frame (also when it went up again before the frame ended).</summary>
    public bool PointerPressed;
    public bool PointerReleased;
    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public Vector2 PointerPosition;
    /// <summary>The pointer is a finger on a touch screen (also in the frame it lifts), not the mouse.</summary>
    public bool PointerIsTouch;

    public readonly bool[] KeysHeld = new bool[KeyCount];
    public readonly bool[] KeysPressed = new bool[KeyCount];
    public readonly bool[] KeysReleased = new bool[KeyCount];

    public void ClearEdges()
    {
        PointerPressed = false;
        PointerReleased = false;
        Array.Clear(KeysPressed);
        Array.Clear(KeysReleased);
    }

    internal void CopyFrom(InputSnapshot other)
    {
        PointerHeld = other.PointerHeld;
        PointerPressed = other.PointerPressed;
        PointerReleased = other.PointerReleased;
        PointerPosition = other.PointerPosition;
        PointerIsTouch = other.PointerIsTouch;
        Array.Copy(other.KeysHeld, KeysHeld, KeyCount);
        Array.Copy(other.KeysPressed, KeysPressed, KeyCount);
        Array.Copy(other.KeysReleased, KeysReleased, KeyCount);
    }
}
