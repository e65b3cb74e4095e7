/*
 * Turns one control's readings into started, performed and canceled reports on its action. The
 * action's Enable calls Begin, its Update calls Update here, and its Disable calls Reset. Update
 * compares the reading with the previous one and calls Press or Release, which either hand over to
 * the interaction, which calls back into Started, Performed and Canceled, or follow the action
 * type. An action's drivers share its _owner and Phase, so one driver's progress can decide
 * whether another's is reported.
 */
using System.Numerics;

namespace Windlark.Engine;

public sealed partial class InputAction
{
    /// <summary>One bound control with one interaction (or the action type's own behaviour) and its state.</summary>
    internal sealed class Driver(InputAction action, InputControl control, InputInteraction? interaction)
    {
        private bool _wasHeld;
        private Vector2 _lastPosition;
        private bool _positionKnown;
        /// <summary>
        /// Set when another driver owned the action as this one began. Its own Phase still
        /// advances, but Report stays silent until End or Reset clears this.
        /// </summary>
        private bool _ignored;

        public InputControl Control { get; } = control;

        public InputInteraction? Interaction { get; } = interaction;

        /// <summary>The interaction's own progress: waiting, started or performed.</summary>
        public InputActionPhase Phase { get; private set; } = InputActionPhase.Waiting;

        public double StartTime { get; private set; }

        public double Now => action.Now;

        private Vector2 Value { get; set; }

        // Interactions and buttons take the action for themselves; values and pass-through report side by side.
        private bool TakesTheAction => Interaction is not null || action.Type == InputActionType.Button;

        /// <summary>The control's state as the action is enabled is where changes are counted from, unless it asks for an initial check.</summary>
        public void Begin(InputDeviceState devices)
        {
            Reset();
            // Leaves the control unread, so the first Update takes a held button as a fresh press
            // and whatever position it finds as a change.
            if (action.InitialStateCheck) return;
            var reading = devices.Read(Control);
            _wasHeld = reading.Held;
            _lastPosition = reading.Position;
            _positionKnown = true;
        }

        public void Reset()
        {
            Phase = InputActionPhase.Waiting;
            _ignored = false;
            _wasHeld = false;
            _positionKnown = false;
            Interaction?.Reset();
        }

        public void Update(in InputControl.Reading reading, double now)
        {
            if (Control.IsPosition)
            {
                if (_positionKnown && reading.Position == _lastPosition) return;
                _lastPosition = reading.Position;
                _positionKnown = true;
                Value = reading.Position;
                // Only a value action still waiting reports a start. Performed then keeps the
                // phase, so later moves report performed alone.
                if (action.Type == InputActionType.Value && action.Phase == InputActionPhase.Waiting) Started();
                Performed(stay: true);
                return;
            }

            if (_wasHeld && reading.Released && reading.Held)
            {
                // Up and down again within the frame.
                Release();
                Press();
            }
            else
            {
                // Both tests can hold in one frame: a tap that began and ended since the last
                // reading has Pressed set and Held clear, so it runs Press and then Release.
                if (!_wasHeld && (reading.Held || reading.Pressed)) Press();
                if ((_wasHeld || reading.Pressed) && !reading.Held) Release();
            }
            _wasHeld = reading.Held;
            if (Phase != InputActionPhase.Waiting) Interaction?.OnFrame(this, now);
        }

        public void Started()
        {
            if (Phase != InputActionPhase.Waiting) return;
            // Comes before the report, since Claim decides whether this driver is heard.
            Claim();
            StartTime = Now;
            Phase = InputActionPhase.Started;
            Report(InputActionPhase.Started);
        }

        /// <summary>With <paramref name="stay"/> the interaction stays under way; without it, it ends here.</summary>
        public void Performed(bool stay)
        {
            if (Phase == InputActionPhase.Waiting)
            {
                Claim();
                StartTime = Now;
            }
            Phase = stay ? InputActionPhase.Performed : InputActionPhase.Waiting;
            Report(InputActionPhase.Performed);
            if (!stay) End();
        }

        public void Canceled()
        {
            Phase = InputActionPhase.Waiting;
            Report(InputActionPhase.Canceled);
            // Comes after Report, because End clears _ignored and an ignored driver would
            // otherwise report its cancel.
            End();
        }

        private void Press()
        {
            Value = Vector2.UnitX;
            if (Interaction is not null) Interaction.OnPress(this);
            else if (action.Type == InputActionType.PassThrough) Performed(stay: true);
            else
            {
                Started();
                Performed(stay: true);
            }
        }

        private void Release()
        {
            // Set first, so that the cancel, or the performed of a pass-through action, carries 0.
            Value = Vector2.Zero;
            if (Interaction is not null) Interaction.OnRelease(this);
            else if (action.Type == InputActionType.PassThrough) Performed(stay: true);
            else if (Phase != InputActionPhase.Waiting) Canceled();
        }

        private void Claim()
        {
            if (!TakesTheAction) return;
            if (action._owner is null) action._owner = this;
            else if (action._owner != this) _ignored = true;
        }

        /// <summary>
        /// Frees the action for the next press. A handler run by Report may have disabled the
        /// action, which clears _owner and sets Disabled; the checks keep that from being
        /// overwritten with Waiting.
        /// </summary>
        private void End()
        {
            if (action._owner == this)
            {
                action._owner = null;
                action.Phase = InputActionPhase.Waiting;
            }
            else if (!TakesTheAction && action.Phase != InputActionPhase.Disabled)
            {
                action.Phase = InputActionPhase.Waiting;
            }
            _ignored = false;
        }

        private void Report(InputActionPhase phase)
        {
            if (_ignored || !action.Enabled) return;
            action.Notify(phase, Control, Interaction, Value, StartTime);
        }
    }
}
