/*
 * Keeps a named group of actions with their bindings and tells each action which bindings and
 * controls it has to work with. It is filled through AddAction and AddBinding, after which Resolve
 * must run before BindingsOf returns anything. Setting the mask or the device list, here or on the
 * asset, runs Resolve again. Enabling and disabling hold no state here: both are passed to the
 * actions, and Enabled is read back from them.
 */
using System.Collections;

namespace Windlark.Engine;

/// <summary>A named group of actions of an <see cref="InputActionAsset"/>, enabled and disabled together.</summary>
public sealed class InputActionMap : IInputActionCollection2
{
    private readonly List<InputAction> _actions = new();
    private readonly List<InputBinding> _bindings = new();
    /// <summary>
    /// One row per entry of _bindings, in the same order, with the parsed control and interactions
    /// beside it; AddBinding appends to both lists.
    /// </summary>
    private readonly List<(InputBinding Binding, InputControl? Control, InputInteraction[] Interactions, InputAction Action)> _resolved = new();
    /// <summary>
    /// Rebuilt from scratch by Resolve, so a binding added later is not in it until the next call.
    /// </summary>
    private readonly Dictionary<InputAction, InputBinding[]> _bindingsByAction = new();
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;

    internal InputActionMap(InputActionAsset asset, string name, Guid id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public InputActionAsset Asset { get; }

    public string Name { get; }

    public Guid Id { get; }

    public IReadOnlyList<InputAction> Actions => _actions;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled => _actions.Exists(a => a.Enabled);

    /// <summary>This map's own mask; the asset's applies when it has none.</summary>
    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            Resolve();
        }
    }

    /// <summary>This map's own device list; the asset's applies when it has none.</summary>
    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            Resolve();
        }
    }

    public IReadOnlyList<InputControlScheme> ControlSchemes => Asset.ControlSchemes;

    public IEnumerable<InputBinding> Bindings => _bindings;

    public bool Contains(InputAction action) => action is not null && action.ActionMap == this;

    public void Enable()
    {
        foreach (var action in _actions) action.Enable();
    }

    public void Disable()
    {
        foreach (var action in _actions) action.Disable();
    }

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        var id = InputActionAsset.ParseId(actionNameOrId);
        foreach (var action in _actions)
        {
            // A name and an id are tried on each action in turn, so the first action that fits
            // either one wins.
            if (string.Equals(action.Name, actionNameOrId, StringComparison.OrdinalIgnoreCase) || (id is { } g && action.Id == g)) return action;
        }
        if (throwIfNotFound) throw new ArgumentException($"No action '{actionNameOrId}' in the input map '{Name}'.", nameof(actionNameOrId));
        return null;
    }

    /// <summary>
    /// The index counts within this map; the asset adds the binding counts of the maps before it.
    /// The action can be null even when an index is returned, if the binding names no action found
    /// here.
    /// </summary>
    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (!bindingMask.Matches(_bindings[i])) continue;
            action = _bindings[i].Action is { } name ? FindAction(name) : null;
            return i;
        }
        action = null;
        return -1;
    }

    /// <summary>
    /// Returning the list's struct enumerator lets a foreach over the map itself run without
    /// allocating; going through the interface boxes it.
    /// </summary>
    public List<InputAction>.Enumerator GetEnumerator() => _actions.GetEnumerator();

    IEnumerator<InputAction> IEnumerable<InputAction>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override string ToString() => Name;

    internal void AddAction(InputAction action) => _actions.Add(action);

    internal void AddBinding(InputBinding binding, InputControl? control, InputInteraction[] interactions, InputAction action)
    {
        _bindings.Add(binding);
        _resolved.Add((binding, control, interactions, action));
    }

    internal IReadOnlyList<InputBinding> BindingsOf(InputAction action) => _bindingsByAction.TryGetValue(action, out var b) ? b : Array.Empty<InputBinding>();

    /// <summary>Hands every action the bindings that act under the current masks and device lists.</summary>
    internal void Resolve()
    {
        _bindingsByAction.Clear();
        var mask = _bindingMask ?? Asset.BindingMask;
        // Only null falls back to the asset: an empty list set here counts as this map's own
        // choice.
        var devices = _devices ?? Asset.Devices;
        var mine = new List<(InputBinding, InputControl?, InputInteraction[])>();
        foreach (var action in _actions)
        {
            // The one list is reused for every action, so an action must copy what it needs beyond
            // its Resolve call.
            mine.Clear();
            foreach (var r in _resolved)
            {
                if (r.Action == action) mine.Add((r.Binding, r.Control, r.Interactions));
            }
            // Stored before the mask and devices are applied, so BindingsOf also lists bindings
            // that are currently masked out.
            _bindingsByAction[action] = mine.Select(m => m.Item1).ToArray();
            action.Resolve(mask, devices, mine);
        }
    }
}
