using Windlark.Engine;

namespace TessaCommon.InputSystem;

public sealed partial class InputControls
{
    /// <summary>Receives the notifications of the map "Player".</summary>
    public interface IPlayerActions
    {
        void OnMove(InputAction.CallbackContext context);

        void OnTouch(InputAction.CallbackContext context);

        void OnHold(InputAction.CallbackContext context);
    }

    /// <summary>The map "Player": the pointer's position, touch (on press and again on release) and hold.</summary>
    public readonly struct PlayerActions(InputControls wrapper)
    {
        public InputAction Move => wrapper._playerMove;

        public InputAction Touch => wrapper._playerTouch;

        public InputAction Hold => wrapper._playerHold;

        public bool Enabled => Get().Enabled;

        public InputActionMap Get() => wrapper._player;

        public void Enable() => Get().Enable();

        public void Disable() => Get().Disable();

        public static implicit operator InputActionMap(PlayerActions set) => set.Get();

        /// <summary>Registers a receiver for every notification of the map; an empty or already registered one is ignored.</summary>
        public void AddCallbacks(IPlayerActions? instance) => wrapper._playerActionsCallbackInterfaces.Add(instance);

        /// <summary>Detaches a registered receiver; one never added changes nothing.</summary>
        public void RemoveCallbacks(IPlayerActions? instance) => wrapper._playerActionsCallbackInterfaces.Remove(instance);

        /// <summary>Replaces every registered receiver with <paramref name="instance"/> (none when null).</summary>
        public void SetCallbacks(IPlayerActions? instance) => wrapper._playerActionsCallbackInterfaces.Set(instance);
    }
}
