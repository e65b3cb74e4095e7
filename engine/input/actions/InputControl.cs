using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// One control of a device that a binding path names: a button (value 0 or 1) or a position (pixels, origin top
/// left). Paths are <c>&lt;Device&gt;/control</c>, case-insensitive.
/// </summary>
/// <remarks>
/// Mouse: <c>position</c>, <c>leftButton</c>, <c>press</c> (the left button). Touch screen: <c>position</c>,
/// <c>press</c>. Keyboard: the letters <c>a</c>–<c>z</c>, the digits <c>0</c>–<c>9</c>, <c>space</c>, <c>enter</c>,
/// <c>escape</c>, <c>tab</c>, <c>backspace</c>, the arrows (<c>upArrow</c> …), <c>leftShift</c>, <c>rightShift</c>,
/// <c>leftCtrl</c>, <c>rightCtrl</c>, <c>leftAlt</c>, <c>rightAlt</c>, <c>f1</c>–<c>f12</c>, <c>comma</c>,
/// <c>period</c>, <c>slash</c>, <c>minus</c>, <c>quote</c>.
/// </remarks>
public sealed class InputControl
{
    private static readonly Dictionary<string, InputControl> s_byPath = BuildControls();

    private InputControl(InputDevice device, string name, bool isPosition, Key key = Key.None)
    {
        Device = device;
        Name = name;
        IsPosition = isPosition;
        Key = key;
    }

    public InputDevice Device { get; }

    public string Name { get; }

    public string Path => $"<{Device.Name}>/{Name}";

    /// <summary>True for a position (a 2-vector), false for a button.</summary>
    public bool IsPosition { get; }

    internal Key Key { get; }

    /// <summary>The control a path names, or null.</summary>
    public static InputControl? Find(string path) => s_byPath.GetValueOrDefault(path);

    /// <summary>Why a path names no control, for the error of a broken asset.</summary>
    internal static string Explain(string path)
    {
        if (!path.StartsWith('<') || path.IndexOf(">/", StringComparison.Ordinal) < 2)
            return $"path '{path}' is not of the form <Device>/control";
        var layout = path[1..path.IndexOf('>')];
        var device = InputDevice.Find(layout);
        return device is null
            ? $"path '{path}' names the device '{layout}', which is not Mouse, Touchscreen or Keyboard"
            : $"path '{path}': the {device.Name.ToLowerInvariant()} has no control '{path[(path.IndexOf(">/", StringComparison.Ordinal) + 2)..]}'";
    }

    public override string ToString() => Path;

    private static Dictionary<string, InputControl> BuildControls()
    {
        var controls = new List<InputControl>
        {
            new(InputDevice.Mouse, "position", isPosition: true),
            new(InputDevice.Mouse, "leftButton", isPosition: false),
            new(InputDevice.Mouse, "press", isPosition: false),
            new(InputDevice.Touchscreen, "position", isPosition: true),
            new(InputDevice.Touchscreen, "press", isPosition: false),
        };
        void AddKey(string name, Key key) => controls.Add(new InputControl(InputDevice.Keyboard, name, isPosition: false, key));
        for (var k = Key.A; k <= Key.Z; k++) AddKey(((char)('a' + (k - Key.A))).ToString(), k);
        for (var k = Key.Zero; k <= Key.Nine; k++) AddKey(((char)('0' + (k - Key.Zero))).ToString(), k);
        for (var k = Key.F1; k <= Key.F12; k++) AddKey("f" + (k - Key.F1 + 1), k);
        AddKey("space", Key.Space);
        AddKey("enter", Key.Enter);
        AddKey("escape", Key.Escape);
        AddKey("tab", Key.Tab);
        AddKey("backspace", Key.Backspace);
        AddKey("upArrow", Key.Up);
        AddKey("downArrow", Key.Down);
        AddKey("leftArrow", Key.Left);
        AddKey("rightArrow", Key.Right);
        AddKey("leftShift", Key.LeftShift);
        AddKey("rightShift", Key.RightShift);
        AddKey("leftCtrl", Key.LeftControl);
        AddKey("rightCtrl", Key.RightControl);
        AddKey("leftAlt", Key.LeftAlt);
        AddKey("rightAlt", Key.RightAlt);
        AddKey("comma", Key.Comma);
        AddKey("period", Key.Period);
        AddKey("slash", Key.Slash);
        AddKey("minus", Key.Minus);
        AddKey("quote", Key.Apostrophe);
        var byPath = new Dictionary<string, InputControl>(StringComparer.OrdinalIgnoreCase);
        foreach (var c in controls) byPath[c.Path] = c;
        return byPath;
    }

    /// <summary>What the control reports this frame.</summary>
    internal readonly record struct Reading(bool Held, bool Pressed, bool Released, Vector2 Position);
}
