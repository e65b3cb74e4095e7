/*
 * Names an action's phases; Disabled comes first and is the default value.
 */
namespace Windlark.Engine;

public enum InputActionPhase
{
    Disabled,
    Waiting,
    Started,
    Performed,
    Canceled,
}
