using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A named input action of an <see cref="InputActionMap"/>: its bindings' controls, read once a frame right after
/// input is sampled, raise <see cref="Started"/>, <see cref="Performed"/> and <see cref="Canceled"/> while the action
/// is enabled.
/// </summary>
/// <remarks>
/// One binding (with one of its interactions) drives a button-like action at a time: the first to start it, until
/// its interaction ends; presses of other bindings meanwhile are not reported. Value and pass-through actions without
/// interactions report every bound control's changes. Disabling an action under way cancels it. An error thrown by a
/// callback is logged and the other callbacks still run. Main thread only.
/// </remarks>
public sealed partial class InputAction
{
    private readonly List<Driver> _drivers = new();
    private Driver? _owner;
    private InputActionUpdater? _updater;
    private int _performedFrame = -1;
    private InputControl? _activeControl;
    private Vector2 _activeValue;

    internal InputAction(InputActionMap map, string name, Guid id, InputActionType type, string expectedControlType, bool initialStateCheck)
    {
        ActionMap = map;
        Name = name;
        Id = id;
        Type = type;
        ExpectedControlType = expectedControlType;
        InitialStateCheck = initialStateCheck;
    }

    public event Action<CallbackContext>? Started;

    public event Action<CallbackContext>? Performed;

    public event Action<CallbackContext>? Canceled;

    public string Name { get; }

    public Guid Id { get; }

    public InputActionType Type { get; }

    /// <summary>The kind of control the action's author meant ("Button", "Vector2" …); informative, not enforced.</summary>
    public string ExpectedControlType { get; }

    /// <summary>When set, a control already away from rest as the action is enabled counts at once.</summary>
    public bool InitialStateCheck { get; }

    public InputActionMap ActionMap { get; }

    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public bool Enabled => Phase != InputActionPhase.Disabled;

    /// <summary>The action's bindings, in asset order.</summary>
    public IReadOnlyList<InputBinding> Bindings => ActionMap.BindingsOf(this);

    /// <summary>True in the frame in which the action was performed.</summary>
    public bool Triggered => _performedFrame == Time.FrameCount && Enabled;

    public bool WasPerformedThisFrame() => Triggered;

    /// <summary>The value of the control that last drove the action: a position as a <see cref="Vector2"/>, a button as a float.</summary>
    /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not the control's kind of value.</exception>
    public T ReadValue<T>() where T : struct => CallbackContext.Read<T>(_activeControl, _activeValue, Name);

    public void Enable()
    {
        ActionMap.Asset.ThrowIfDisposed();
        if (Enabled) return;
        var updater = EngineRuntime.Current.Input.Actions;
        _updater = updater;
        Phase = InputActionPhase.Waiting;
        foreach (var d in _drivers) d.Begin(updater.Devices);
        updater.Add(this);
    }

    public void Disable()
    {
        if (!Enabled) return;
        if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
            Notify(InputActionPhase.Canceled, _owner?.Control ?? _activeControl, _owner?.Interaction, _activeValue, _owner?.StartTime ?? Now);
        foreach (var d in _drivers) d.Reset();
        _owner = null;
        _updater?.Remove(this);
        _updater = null;
        Phase = InputActionPhase.Disabled;
    }

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    /// <summary>Rebuilds the drivers of the bindings that pass the collection's mask and device list.</summary>
    internal void Resolve(InputBinding? mask, IReadOnlyList<InputDevice>? devices, IReadOnlyList<(InputBinding Binding, InputControl? Control, InputInteraction[] Interactions)> bindings)
    {
        bool wasEnabled = Enabled;
        Disable();
        _drivers.Clear();
        foreach (var (binding, control, interactions) in bindings)
        {
            if (control is null || (mask is { } m && !m.Matches(binding))) continue;
            if (devices is not null && !devices.Contains(control.Device)) continue;
            if (interactions.Length == 0) _drivers.Add(new Driver(this, control, null));
            foreach (var interaction in interactions) _drivers.Add(new Driver(this, control, interaction.CreateState()));
        }
        if (wasEnabled) Enable();
    }

    internal void Update(InputDeviceState devices, double now)
    {
        for (int i = 0; i < _drivers.Count && Enabled; i++) _drivers[i].Update(devices.Read(_drivers[i].Control), now);
    }

    private double Now => _updater?.Now ?? 0;

    private void Notify(InputActionPhase phase, InputControl? control, InputInteraction? interaction, Vector2 value, double startTime)
    {
        _activeControl = control;
        _activeValue = value;
        Phase = phase;
        if (phase == InputActionPhase.Performed) _performedFrame = Time.FrameCount;
        var handlers = phase switch
        {
            InputActionPhase.Started => Started,
            InputActionPhase.Performed => Performed,
            _ => Canceled,
        };
        if (handlers is null) return;
        var context = new CallbackContext(this, phase, control, interaction, value, Now, startTime);
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                handler(context);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
