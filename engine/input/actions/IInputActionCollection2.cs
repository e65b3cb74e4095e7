namespace Windlark.Engine;

/// <summary>A collection of actions that can also be searched.</summary>
public interface IInputActionCollection2 : IInputActionCollection
{
    IEnumerable<InputBinding> Bindings { get; }

    /// <summary>An action by name (or "Map/Action" on an asset) or by id, ignoring case.</summary>
    /// <exception cref="ArgumentException">None is found and <paramref name="throwIfNotFound"/> is set.</exception>
    InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false);

    /// <summary>The position of the first binding that matches <paramref name="bindingMask"/> among the bindings, and its action; −1 and null when none does.</summary>
    int FindBinding(InputBinding bindingMask, out InputAction? action);
}
