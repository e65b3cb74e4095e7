namespace Windlark.Engine;

/// <summary>What each gamepad button means: the key it presses.</summary>
public static class GamepadButtons
{
    public static IReadOnlyList<GamepadButton> All { get; } = Enum.GetValues<GamepadButton>();

    /// <summary>South is Space, which is the pointer's button and the screens' confirm; Start is Esc (pause); the d-pad is the arrows.</summary>
    public static Key KeyFor(GamepadButton button) => button switch
    {
        GamepadButton.South => Key.Space,
        GamepadButton.Start => Key.Escape,
        GamepadButton.DPadUp => Key.Up,
        GamepadButton.DPadDown => Key.Down,
        GamepadButton.DPadLeft => Key.Left,
        GamepadButton.DPadRight => Key.Right,
        _ => throw new ArgumentOutOfRangeException(nameof(button), button, "Not a button the game answers."),
    };
}
