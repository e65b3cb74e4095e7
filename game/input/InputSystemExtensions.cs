using R3;
using Windlark.Engine;

namespace TessaCommon.InputSystem;

/// <summary>An action's notifications as observable streams; each subscription attaches its own handler and ending it detaches it.</summary>
public static class InputSystemExtensions
{
    public static Observable<InputAction.CallbackContext> OnPerformedAsObservable(this InputAction inputAction)
    {
        ArgumentNullException.ThrowIfNull(inputAction);
        return Observable.FromEvent<InputAction.CallbackContext>(h => inputAction.Performed += h, h => inputAction.Performed -= h);
    }

    public static Observable<InputAction.CallbackContext> OnCanceledAsObservable(this InputAction inputAction)
    {
        ArgumentNullException.ThrowIfNull(inputAction);
        return Observable.FromEvent<InputAction.CallbackContext>(h => inputAction.Canceled += h, h => inputAction.Canceled -= h);
    }
}
