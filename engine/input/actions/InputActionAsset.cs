using System.Collections;

namespace Windlark.Engine;

/// <summary>
/// A set of input action maps read from JSON text (<see cref="FromJson"/>). Enable it, a map or an action to have
/// its notifications raised; dispose it to disable everything and make it unusable.
/// </summary>
public sealed partial class InputActionAsset : IInputActionCollection2, IDisposable
{
    private readonly List<InputActionMap> _maps = new();
    private readonly List<InputControlScheme> _controlSchemes = new();
    private InputBinding? _bindingMask;
    private IReadOnlyList<InputDevice>? _devices;
    private bool _disposed;

    private InputActionAsset(string name) => Name = name;

    public string Name { get; }

    public IReadOnlyList<InputActionMap> ActionMaps => _maps;

    public IReadOnlyList<InputControlScheme> ControlSchemes => _controlSchemes;

    public bool Enabled => _maps.Exists(m => m.Enabled);

    public bool IsDisposed => _disposed;

    public InputBinding? BindingMask
    {
        get => _bindingMask;
        set
        {
            _bindingMask = value;
            foreach (var map in _maps) map.Resolve();
        }
    }

    public IReadOnlyList<InputDevice>? Devices
    {
        get => _devices;
        set
        {
            _devices = value;
            foreach (var map in _maps) map.Resolve();
        }
    }

    public IEnumerable<InputBinding> Bindings => _maps.SelectMany(m => m.Bindings);

    public bool Contains(InputAction action) => action is not null && action.ActionMap.Asset == this;

    public void Enable()
    {
        ThrowIfDisposed();
        foreach (var map in _maps) map.Enable();
    }

    public void Disable()
    {
        foreach (var map in _maps) map.Disable();
    }

    /// <summary>A map by name or id, ignoring case.</summary>
    /// <exception cref="ArgumentException">None is found and <paramref name="throwIfNotFound"/> is set.</exception>
    public InputActionMap? FindActionMap(string nameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(nameOrId);
        var id = ParseId(nameOrId);
        foreach (var map in _maps)
        {
            if (string.Equals(map.Name, nameOrId, StringComparison.OrdinalIgnoreCase) || (id is { } g && map.Id == g)) return map;
        }
        if (throwIfNotFound) throw new ArgumentException($"No input map '{nameOrId}' in '{Name}'.", nameof(nameOrId));
        return null;
    }

    /// <summary>An action as "Map/Action", by its name in any map (the first map first), or by its id.</summary>
    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        ArgumentNullException.ThrowIfNull(actionNameOrId);
        int slash = actionNameOrId.IndexOf('/');
        InputAction? found = null;
        if (slash > 0) found = FindActionMap(actionNameOrId[..slash])?.FindAction(actionNameOrId[(slash + 1)..]);
        else
        {
            foreach (var map in _maps)
            {
                found = map.FindAction(actionNameOrId);
                if (found is not null) break;
            }
        }
        if (found is null && throwIfNotFound) throw new ArgumentException($"No action '{actionNameOrId}' in the input actions '{Name}'.", nameof(actionNameOrId));
        return found;
    }

    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        int offset = 0;
        foreach (var map in _maps)
        {
            int i = map.FindBinding(bindingMask, out action);
            if (i >= 0) return offset + i;
            offset += map.Bindings.Count();
        }
        action = null;
        return -1;
    }

    public IEnumerator<InputAction> GetEnumerator()
    {
        foreach (var map in _maps)
        foreach (var action in map.Actions)
            yield return action;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Disables every action; the asset cannot be enabled again.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Disable();
        _disposed = true;
    }

    internal void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    internal static Guid? ParseId(string text) => Guid.TryParse(text.Trim('{', '}'), out var id) ? id : null;
}
