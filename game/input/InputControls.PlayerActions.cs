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
        public void AddCallbacks(IPlayerActions? instance)
        {
            if (instance is null || wrapper._playerActionsCallbackInterfaces.Contains(instance)) return;
            wrapper._playerActionsCallbackInterfaces.Add(instance);
            Attach(Move, instance.OnMove);
            Attach(Touch, instance.OnTouch);
            Attach(Hold, instance.OnHold);
        }

        public void RemoveCallbacks(IPlayerActions? instance)
        {
            if (instance is null || !wrapper._playerActionsCallbackInterfaces.Remove(instance)) return;
            UnregisterCallbacks(instance);
        }

        /// <summary>Replaces every registered receiver with <paramref name="instance"/> (none when null).</summary>
        public void SetCallbacks(IPlayerActions? instance)
        {
            foreach (var item in wrapper._playerActionsCallbackInterfaces) UnregisterCallbacks(item);
            wrapper._playerActionsCallbackInterfaces.Clear();
            AddCallbacks(instance);
        }

        private void UnregisterCallbacks(IPlayerActions instance)
        {
            Detach(Move, instance.OnMove);
            Detach(Touch, instance.OnTouch);
            Detach(Hold, instance.OnHold);
        }
    }
}
