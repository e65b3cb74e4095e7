using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Windlark.Engine.Raylib;

/// <summary>The window's pointer (left mouse button or first touch) and keyboard, read once per frame.</summary>
public sealed class RaylibInputSource : IInputSource
{
    // The engine's keys use GLFW's numbers, as raylib's do, so a key converts by value.
    private static readonly int[] s_keys = Array.ConvertAll(Enum.GetValues<Key>(), k => (int)k);

    private bool _touchHeld;

    public void Poll(InputSnapshot snapshot)
    {
        bool mouseHeld = RL.IsMouseButtonDown(MouseButton.Left);
        bool touchHeld = RL.GetTouchPointCount() > 0;
        snapshot.PointerHeld = mouseHeld || touchHeld;
        snapshot.PointerPressed = RL.IsMouseButtonPressed(MouseButton.Left) || (touchHeld && !_touchHeld);
        snapshot.PointerReleased = RL.IsMouseButtonReleased(MouseButton.Left) || (!touchHeld && _touchHeld);
        snapshot.PointerIsTouch = touchHeld || _touchHeld;
        _touchHeld = touchHeld;
        snapshot.PointerPosition = touchHeld ? RL.GetTouchPosition(0) : RL.GetMousePosition();

        for (int i = 0; i < s_keys.Length; i++)
        {
            int k = s_keys[i];
            if (k <= 0 || k >= InputSnapshot.KeyCount) continue;
            var key = (KeyboardKey)k;
            snapshot.KeysHeld[k] = RL.IsKeyDown(key);
            if (RL.IsKeyPressed(key)) snapshot.KeysPressed[k] = true;
            if (RL.IsKeyReleased(key)) snapshot.KeysReleased[k] = true;
        }
    }
}
