using Windlark.Engine;

namespace TessaCommon.InputSystem;

public sealed partial class InputControls
{
    /// <summary>Receives the notifications of the map "Editor".</summary>
    public interface IEditorActions
    {
        void OnUp(InputAction.CallbackContext context);

        void OnLeft(InputAction.CallbackContext context);

        void OnRight(InputAction.CallbackContext context);

        void OnDown(InputAction.CallbackContext context);
    }

    /// <summary>The map "Editor": four direction keys (W, A, R, S and the arrows), each performed on release.</summary>
    public readonly struct EditorActions(InputControls wrapper)
    {
        public InputAction Up => wrapper._editorUp;

        public InputAction Left => wrapper._editorLeft;

        public InputAction Right => wrapper._editorRight;

        public InputAction Down => wrapper._editorDown;

        public bool Enabled => Get().Enabled;

        public InputActionMap Get() => wrapper._editor;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public static implicit operator InputActionMap(EditorActions set) => set.Get();

        /// <summary>Registers a receiver for every notification of the map; an empty or already registered one is ignored.</summary>
        public void AddCallbacks(IEditorActions? instance) => wrapper._editorActionsCallbackInterfaces.Add(instance);

        /// <summary>Detaches a registered receiver; one never added changes nothing.</summary>
        public void RemoveCallbacks(IEditorActions? instance) => wrapper._editorActionsCallbackInterfaces.Remove(instance);

        /// <summary>Replaces every registered receiver with <paramref name="instance"/> (none when null).</summary>
        public void SetCallbacks(IEditorActions? instance) => wrapper._editorActionsCallbackInterfaces.Set(instance);
    }
}
