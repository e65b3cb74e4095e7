namespace Windlark.Engine;

/// <summary>A kind of input device that bindings name in their paths: <c>&lt;Mouse&gt;</c>, <c>&lt;Touchscreen&gt;</c>, <c>&lt;Keyboard&gt;</c>.</summary>
/// <remarks>
/// The window reports one pointer: the mouse while no finger is down, the touch screen while one is
/// (<see cref="InputSnapshot.PointerIsTouch"/>). Each device keeps its own position when the other one is in use.
/// </remarks>
public sealed class InputDevice
{
    private InputDevice(string name) => Name = name;

    public static InputDevice Mouse { get; } = new("Mouse");

    public static InputDevice Touchscreen { get; } = new("Touchscreen");

    public static InputDevice Keyboard { get; } = new("Keyboard");

    public static IReadOnlyList<InputDevice> All { get; } = [Mouse, Touchscreen, Keyboard];

    public string Name { get; }

    /// <summary>The device of a layout name, ignoring case; null for a name no device has.</summary>
    public static InputDevice? Find(string layout)
    {
        foreach (var device in All)
            if (string.Equals(device.Name, layout, StringComparison.OrdinalIgnoreCase)) return device;
        return null;
    }

    public override string ToString() => Name;
}
