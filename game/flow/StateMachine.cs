using System.Collections;
using Windlark.Engine;

namespace FiniteStateMachine;

/// <summary>
/// Holds the current state and switches to another one at once, or after a delay in seconds of scaled time
/// or in frames. Delayed changes run on <see cref="CoroutineInvoker.Instance"/>, so a scene load does not cut them short.
/// </summary>
/// <remarks>
/// Nothing is queued or cancelled: a pending delayed change completes when its wait ends whatever happened
/// meanwhile, and makes its target current without running the <c>Exit</c> of the state current at that moment.
/// Main thread only.
/// </remarks>
public class StateMachine
{
    /// <summary>Absent until the first change; during a delayed change it still names the state that was exited.</summary>
    public State? CurrentState { get; private set; }

    public void ChangeState(State state)
    {
        CurrentState?.Exit?.Invoke();
        CurrentState = state;
        state.Enter?.Invoke();
    }

    /// <summary>Like <see cref="ChangeState(State)"/>, but nothing happens when <paramref name="state"/> is already current.</summary>
    public void ChangeStateSafe(State state)
    {
        if (ReferenceEquals(CurrentState, state)) return;
        ChangeState(state);
    }

    /// <summary>Runs the current state's <c>Exit</c> now and the target's <c>Enter</c> after the given seconds of scaled time.</summary>
    public void ChangeState(State state, float delayTimeToNextStateEnter) =>
        CoroutineInvoker.Instance.RunCoroutine(TakeDelayedChange().ForTime(state, delayTimeToNextStateEnter));

    /// <summary>Runs the current state's <c>Exit</c> now and the target's <c>Enter</c> the given number of frames later (0 or less: now).</summary>
    public void ChangeState(State state, int delayFrameToNextStateEnter) =>
        CoroutineInvoker.Instance.RunCoroutine(TakeDelayedChange().ForFrames(state, delayFrameToNextStateEnter));

    /// <summary>Runs the current state's <c>Execute</c>; owners that use <c>Execute</c> call this once per frame.</summary>
    public void Update() => CurrentState?.Execute?.Invoke();

    // Delayed changes are frequent (every landing, every glide's end), so their routines are kept and used again; the
    // stack has room from the start for the few that can be under way at once.
    private readonly Stack<DelayedChange> _spareChanges = new(8);

    /// <summary>
    /// Makes what delayed changes use ahead, while the scene loads: the runner that waits them out and routines for
    /// <paramref name="atOnce"/> changes under way together. The first delayed change comes in the middle of play (the
    /// start tap, a landing), and would otherwise build the runner's scene object in that frame.
    /// </summary>
    public void PrepareDelayedChanges(int atOnce)
    {
        _ = CoroutineInvoker.Instance;
        while (_spareChanges.Count < atOnce) _spareChanges.Push(new DelayedChange(this));
    }

    private DelayedChange TakeDelayedChange() => _spareChanges.TryPop(out var change) ? change : new DelayedChange(this);

    /// <summary>
    /// The routine of a delayed change: the current state's <c>Exit</c> on its first step, then the wait, then the
    /// target made current and its <c>Enter</c>. Back in the machine's spares once it has run to its end; one that was
    /// cut short (its runner destroyed) is simply dropped.
    /// </summary>
    private sealed class DelayedChange(StateMachine machine) : IEnumerator
    {
        private State _state = null!;
        private bool _byTime;
        private int _framesLeft;
        private float _seconds;
        private WaitForSeconds? _wait;
        private bool _exited;
        private bool _waited;

        public object? Current { get; private set; }

        public DelayedChange ForTime(State state, float seconds)
        {
            Prepare(state, byTime: true);
            _seconds = seconds;
            return this;
        }

        public DelayedChange ForFrames(State state, int frames)
        {
            Prepare(state, byTime: false);
            _framesLeft = frames;
            return this;
        }

        private void Prepare(State state, bool byTime)
        {
            _state = state;
            _byTime = byTime;
            _exited = false;
            _waited = false;
            Current = null;
        }

        public bool MoveNext()
        {
            if (!_exited)
            {
                _exited = true;
                machine.CurrentState?.Exit?.Invoke();
            }
            if (_byTime && !_waited)
            {
                _waited = true;
                // The wait's length is read when it is yielded, so one instance serves every change of the same delay.
                if (_wait is null || _wait.Seconds != _seconds) _wait = new WaitForSeconds(_seconds);
                Current = _wait;
                return true;
            }
            if (!_byTime && _framesLeft > 0)
            {
                _framesLeft--;
                Current = null;
                return true;
            }
            Current = null;
            var state = _state;
            machine.CurrentState = state;
            state.Enter?.Invoke();
            machine._spareChanges.Push(this);
            return false;
        }

        void IEnumerator.Reset() => throw new NotSupportedException();
    }
}
