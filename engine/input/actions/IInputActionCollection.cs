namespace Windlark.Engine;

/// <summary>Actions that are enabled, disabled and filtered together: an asset, a map.</summary>
public interface IInputActionCollection : IEnumerable<InputAction>
{
    /// <summary>When set, only bindings that match it act.</summary>
    InputBinding? BindingMask { get; set; }

    /// <summary>When set, only bindings to these devices act.</summary>
    IReadOnlyList<InputDevice>? Devices { get; set; }

    IReadOnlyList<InputControlScheme> ControlSchemes { get; }

    bool Contains(InputAction action);

    void Enable();

    void Disable();
}
