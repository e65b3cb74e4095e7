namespace Windlark.Engine;

/// <summary>The enabled actions of one runtime, updated once a frame right after input is sampled.</summary>
internal sealed class InputActionUpdater
{
    private readonly List<InputAction> _actions = new();
    private InputAction[] _updating = Array.Empty<InputAction>();
    private bool _changed;

    public InputDeviceState Devices { get; } = new();

    /// <summary>Unscaled seconds since start, as of this frame.</summary>
    public double Now { get; private set; }

    public void Add(InputAction action)
    {
        _actions.Add(action);
        _changed = true;
    }

    public void Remove(InputAction action)
    {
        if (_actions.Remove(action)) _changed = true;
    }

    public void Update(InputSnapshot snapshot, double now)
    {
        Now = now;
        Devices.Sample(snapshot);
        if (_actions.Count == 0 && _updating.Length == 0) return;
        // Callbacks may enable or disable actions; the frame goes on with the actions enabled as it began.
        if (_changed)
        {
            _updating = _actions.ToArray();
            _changed = false;
        }
        foreach (var action in _updating)
        {
            if (action.Enabled) action.Update(Devices, now);
        }
    }
}
