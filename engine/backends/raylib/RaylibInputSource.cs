using RL = Raylib_cs.Raylib;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;

namespace Windlark.Engine.Raylib;

/// <summary>
/// The window's pointer (left mouse button or first touch), keyboard and first gamepad, read once per frame. A gamepad
/// button presses the key it stands for (<see cref="GamepadButtons.KeyFor"/>).
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    // The engine's keys use GLFW's numbers, as raylib's do, so a key converts by value.
    private static readonly int[] s_keys = Array.ConvertAll(Enum.GetValues<Key>(), k => (int)k);

    private bool _touchHeld;

    // The key table is made with the first source, on whichever thread starts the engine, not in the first frame.
    static RaylibInputSource()
    {
    }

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

        if (!RL.IsGamepadAvailable(0)) return;
        foreach (var button in GamepadButtons.All)
        {
            int k = (int)GamepadButtons.KeyFor(button);
            var pad = ToRaylib(button);
            snapshot.KeysHeld[k] |= RL.IsGamepadButtonDown(0, pad);
            if (RL.IsGamepadButtonPressed(0, pad)) snapshot.KeysPressed[k] = true;
            if (RL.IsGamepadButtonReleased(0, pad)) snapshot.KeysReleased[k] = true;
        }
    }

    private static Raylib_cs.GamepadButton ToRaylib(GamepadButton button) => button switch
    {
        GamepadButton.South => Raylib_cs.GamepadButton.RightFaceDown,
        GamepadButton.Start => Raylib_cs.GamepadButton.MiddleRight,
        GamepadButton.DPadUp => Raylib_cs.GamepadButton.LeftFaceUp,
        GamepadButton.DPadDown => Raylib_cs.GamepadButton.LeftFaceDown,
        GamepadButton.DPadLeft => Raylib_cs.GamepadButton.LeftFaceLeft,
        _ => Raylib_cs.GamepadButton.LeftFaceRight,
    };
}
