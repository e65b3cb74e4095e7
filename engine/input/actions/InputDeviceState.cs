using System.Numerics;

namespace Windlark.Engine;

/// <summary>The devices' controls as the action system sees them this frame, taken from the frame's input snapshot.</summary>
internal sealed class InputDeviceState
{
    private InputSnapshot _snapshot = new();
    private Vector2 _mousePosition;
    private Vector2 _touchPosition;

    public void Sample(InputSnapshot snapshot)
    {
        _snapshot = snapshot;
        if (snapshot.PointerIsTouch) _touchPosition = snapshot.PointerPosition;
        else _mousePosition = snapshot.PointerPosition;
    }

    public InputControl.Reading Read(InputControl control)
    {
        var s = _snapshot;
        if (control.Device == InputDevice.Keyboard)
        {
            int k = (int)control.Key;
            return new InputControl.Reading(s.KeysHeld[k], s.KeysPressed[k], s.KeysReleased[k], default);
        }
        bool touch = control.Device == InputDevice.Touchscreen;
        if (control.IsPosition) return new InputControl.Reading(false, false, false, touch ? _touchPosition : _mousePosition);
        // The pointer is one device at a time: the touch screen while a finger is down, the mouse otherwise.
        return touch == s.PointerIsTouch
            ? new InputControl.Reading(s.PointerHeld, s.PointerPressed, s.PointerReleased, default)
            : default;
    }
}
