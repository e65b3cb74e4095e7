using System.Numerics;
using System.Runtime.CompilerServices;

namespace Windlark.Engine;

public sealed partial class InputAction
{
    /// <summary>What a started, performed or canceled notification carries.</summary>
    public readonly struct CallbackContext
    {
        private readonly Vector2 _value;

        internal CallbackContext(InputAction action, InputActionPhase phase, InputControl? control, InputInteraction? interaction,
            Vector2 value, double time, double startTime)
        {
            Action = action;
            Phase = phase;
            Control = control;
            Interaction = interaction;
            _value = value;
            Time = time;
            StartTime = startTime;
        }

        public InputAction Action { get; }

        public InputActionPhase Phase { get; }

        /// <summary>The control that caused the notification (null when a disabled action cancels without one).</summary>
        public InputControl? Control { get; }

        /// <summary>The interaction that caused it, or null for the action type's own behaviour.</summary>
        public InputInteraction? Interaction { get; }

        /// <summary>Unscaled seconds since start when it happened.</summary>
        public double Time { get; }

        /// <summary>When the interaction under way began.</summary>
        public double StartTime { get; }

        public double Duration => Time - StartTime;

        public bool Started => Phase == InputActionPhase.Started;

        public bool Performed => Phase == InputActionPhase.Performed;

        public bool Canceled => Phase == InputActionPhase.Canceled;

        /// <summary>A position as a <see cref="Vector2"/> (pixels, origin top left), a button as a float, 1 while down.</summary>
        /// <exception cref="InvalidOperationException"><typeparamref name="T"/> is not the control's kind of value.</exception>
        public T ReadValue<T>() where T : struct => Read<T>(Control, _value, Action?.Name ?? "");

        public bool ReadValueAsButton() => Control is { IsPosition: false } && _value.X >= 0.5f;

        internal static T Read<T>(InputControl? control, Vector2 value, string actionName) where T : struct
        {
            if (control is null) return default;
            if (control.IsPosition && typeof(T) == typeof(Vector2)) return Unsafe.As<Vector2, T>(ref value);
            if (!control.IsPosition && typeof(T) == typeof(float))
            {
                float f = value.X;
                return Unsafe.As<float, T>(ref f);
            }
            throw new InvalidOperationException(
                $"Action '{actionName}': {control.Path} gives a {(control.IsPosition ? nameof(Vector2) : "float")}, not a {typeof(T).Name}.");
        }

        public override string ToString() => $"{Action}: {Phase} by {Control?.Path ?? "nothing"}";
    }
}
