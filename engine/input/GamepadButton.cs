namespace Windlark.Engine;

/// <summary>
/// The gamepad buttons the game answers, by position (south is A on one pad, Cross on another). Each stands in for a
/// key (<see cref="GamepadButtons.KeyFor"/>), so everything that plays from the keyboard plays from a pad.
/// </summary>
public enum GamepadButton
{
    South,
    Start,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
