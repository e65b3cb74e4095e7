using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// Pointer and keyboard input of the current frame. Pointer button 0 is the mouse's left button or a touch;
/// the Space key acts as button 0 too, so the game plays from the keyboard.
/// </summary>
/// <remarks>"Pressed this frame" stays true in every physics step that runs within the frame.</remarks>
public static class Input
{
    private static InputSnapshot S => EngineRuntime.Current.Input.Current;

    /// <summary>Button 0 (or Space) is down now.</summary>
    public static bool GetMouseButton(int button) => button == 0 && (S.PointerHeld || S.KeysHeld[(int)Key.Space]);

    /// <summary>Button 0 (or Space) went down during this frame.</summary>
    public static bool GetMouseButtonDown(int button) => button == 0 && (S.PointerPressed || S.KeysPressed[(int)Key.Space]);

    /// <summary>Button 0 (or Space) went up during this frame.</summary>
    public static bool GetMouseButtonUp(int button) =>
        button == 0 && (S.PointerReleased || S.KeysReleased[(int)Key.Space]) && !GetMouseButton(0);

    /// <summary>Pointer position in window pixels, origin at the top left.</summary>
    public static Vector2 MousePosition => S.PointerPosition;

    /// <summary>The pointer itself (not Space) went down this frame: for clicks on the UI at the pointer's position.</summary>
    public static bool PointerPressed => S.PointerPressed;

    public static bool PointerReleased => S.PointerReleased;

    public static bool GetKey(Key key) => S.KeysHeld[(int)key];

    public static bool GetKeyDown(Key key) => S.KeysPressed[(int)key];

    public static bool GetKeyUp(Key key) => S.KeysReleased[(int)key];

    /// <summary>Replaces where input comes from (hosts and tests).</summary>
    public static void SetSource(IInputSource source) => EngineRuntime.Current.Input.Source = source;

    public static IInputSource Source => EngineRuntime.Current.Input.Source;
}
