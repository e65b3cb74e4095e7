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
        CoroutineInvoker.Instance.StartCoroutine(ChangeStateAsyncTime(state, delayTimeToNextStateEnter));

    /// <summary>Runs the current state's <c>Exit</c> now and the target's <c>Enter</c> the given number of frames later (0 or less: now).</summary>
    public void ChangeState(State state, int delayFrameToNextStateEnter) =>
        CoroutineInvoker.Instance.StartCoroutine(ChangeStateAsyncFrame(state, delayFrameToNextStateEnter));

    /// <summary>Runs the current state's <c>Execute</c>; owners that use <c>Execute</c> call this once per frame.</summary>
    public void Update() => CurrentState?.Execute?.Invoke();

    private IEnumerator ChangeStateAsyncTime(State state, float delayTimeToNextStateEnter)
    {
        CurrentState?.Exit?.Invoke();
        yield return new WaitForSeconds(delayTimeToNextStateEnter);
        CurrentState = state;
        state.Enter?.Invoke();
    }

    private IEnumerator ChangeStateAsyncFrame(State state, int delayFrameToNextStateEnter)
    {
        CurrentState?.Exit?.Invoke();
        for (int frame = 0; frame < delayFrameToNextStateEnter; frame++) yield return null;
        CurrentState = state;
        state.Enter?.Invoke();
    }
}
