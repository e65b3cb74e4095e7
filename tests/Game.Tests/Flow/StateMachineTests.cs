/*
 * Pins down the order in which the state machine runs Enter, Exit and Execute, for immediate
 * changes and for those delayed by frames or seconds. Three recording states append to one shared
 * log, which the tests compare with the expected sequence. Delayed changes run on a
 * CoroutineInvoker, so a headless host supplies frames and time; InFrame issues a change from
 * inside a frame's update, and later steps let its wait run out.
 */
using FiniteStateMachine;
using Windlark.Engine;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class StateMachineTests : IDisposable
{
    /// <summary>
    /// The fixed 0.02 s step is what turns the delays in seconds below into exact frame counts.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly List<string> _log = new();
    private readonly StateMachine _machine = new();
    private readonly State _a;
    private readonly State _b;
    private readonly State _c;

    public StateMachineTests()
    {
        _a = Recorded("A");
        _b = Recorded("B");
        _c = Recorded("C");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Builds a state whose callbacks only write its name and the event to the log. A test may
    /// replace a callback afterwards, as the nested change does.
    /// </summary>
    private State Recorded(string name)
    {
        var state = new State(name);
        state.Enter = () => _log.Add(name + ".Enter");
        state.Exit = () => _log.Add(name + ".Exit");
        state.Execute = () => _log.Add(name + ".Execute");
        return state;
    }

    /// <summary>Game code asks for changes from inside a frame (an update, a subscription), so the tests do too.</summary>
    private sealed class FrameDriver : Behaviour
    {
        public Action? Next;

        protected override void Update()
        {
            // Cleared before the call so that the action runs in one frame only. InFrame then uses
            // the null to prove that the update took place.
            var action = Next;
            Next = null;
            action?.Invoke();
        }
    }

    /// <summary>
    /// Created by the first InFrame call, so code that sets its Next directly must have called
    /// InFrame before.
    /// </summary>
    private FrameDriver? _driver;

    /// <summary>Runs one frame in whose update <paramref name="action"/> runs.</summary>
    private void InFrame(Action action)
    {
        _driver ??= new GameObject("driver").AddComponent<FrameDriver>();
        _driver.Next = action;
        _host.Step();
        Assert.Null(_driver.Next);
    }

    /// <summary>
    /// Puts the machine in a known state and drops the log of getting there, so that each test
    /// compares only its own events.
    /// </summary>
    private void StartIn(State state)
    {
        _machine.ChangeState(state);
        _log.Clear();
    }

    [Fact]
    public void The_first_change_runs_only_the_targets_enter()
    {
        Assert.Null(_machine.CurrentState);
        // Updating before any state is set must do nothing rather than fail.
        _machine.Update();
        Assert.Empty(_log);

        _machine.ChangeState(_a);

        Assert.Equal(["A.Enter"], _log);
        Assert.Same(_a, _machine.CurrentState);
    }

    [Fact]
    public void Changing_to_the_current_state_reenters_it_unless_the_change_is_safe()
    {
        StartIn(_a);

        _machine.ChangeState(_a);
        Assert.Equal(["A.Exit", "A.Enter"], _log);

        _log.Clear();
        // The safe change does nothing when the target is already current, but behaves like a
        // normal change for another state.
        _machine.ChangeStateSafe(_a);
        Assert.Empty(_log);

        _machine.ChangeStateSafe(_b);
        Assert.Equal(["A.Exit", "B.Enter"], _log);
        Assert.Same(_b, _machine.CurrentState);
    }

    [Fact]
    public void A_change_made_inside_enter_nests_inside_the_first_change()
    {
        StartIn(_c);
        _a.Enter = () =>
        {
            // The inner change sees A as current already, so A is exited right after its own Enter
            // logs and B is entered before the outer call returns. The outer change must not set A
            // again afterwards, or the final state would be wrong.
            _log.Add("A.Enter");
            _machine.ChangeState(_b);
        };

        _machine.ChangeState(_a);

        Assert.Equal(["C.Exit", "A.Enter", "A.Exit", "B.Enter"], _log);
        Assert.Same(_b, _machine.CurrentState);
    }

    [Fact]
    public void Update_runs_the_current_states_execute_and_a_state_without_callbacks_is_harmless()
    {
        StartIn(_a);
        _machine.Update();
        Assert.Equal(["A.Execute"], _log);

        // This state has neither a name nor callbacks, so entering, updating and exiting it must
        // add nothing to the log.
        var bare = new State();
        _machine.ChangeState(bare);
        _machine.Update();
        _machine.ChangeState(_b);
        Assert.Equal(["A.Execute", "A.Exit", "B.Enter"], _log);
        Assert.Null(bare.Name);
        Assert.Equal("State Name: B", _b.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_change_delayed_by_frames_exits_now_and_enters_that_many_frames_later(int frames)
    {
        StartIn(_a);

        InFrame(() =>
        {
            // Checked inside the same frame: the exit is synchronous and only the enter waits.
            _machine.ChangeState(_b, frames);
            Assert.Equal(["A.Exit"], _log);
        });

        // The frame of the request does not count. For 3 frames, two steps here still find A and
        // the third, below, enters B; for 1 the loop is skipped and the next step enters B.
        for (int i = 1; i < frames; i++)
        {
            Assert.Same(_a, _machine.CurrentState);
            _host.Step();
        }
        // While waiting, the exited state is still the one that runs and the one the safe change compares with.
        Assert.Same(_a, _machine.CurrentState);
        _machine.Update();
        _machine.ChangeStateSafe(_a);
        Assert.Equal(["A.Exit", "A.Execute"], _log);

        _host.Step();
        Assert.Equal(["A.Exit", "A.Execute", "B.Enter"], _log);
        Assert.Same(_b, _machine.CurrentState);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void A_change_delayed_by_no_frames_completes_inside_the_call(int frames)
    {
        StartIn(_a);

        // No step follows before the assertions, so a zero or negative count must not wait even
        // one frame.
        _machine.ChangeState(_b, frames);

        Assert.Equal(["A.Exit", "B.Enter"], _log);
        Assert.Same(_b, _machine.CurrentState);
    }

    [Fact]
    public void A_change_delayed_by_seconds_waits_scaled_time_and_stands_still_at_time_scale_zero()
    {
        StartIn(_a);
        Time.TimeScale = 0;

        _machine.ChangeState(_b, 0.1f);
        Assert.Equal(["A.Exit"], _log);
        // These 200 frames are 4 s of unscaled time, far beyond the delay, yet no game time
        // passes.
        _host.RunFrames(200);
        Assert.Same(_a, _machine.CurrentState);

        // At half speed 0.1 s of game time takes 0.2 s, ten frames of 0.02 s.
        Time.TimeScale = 0.5f;
        // Nine frames make 0.09 s of game time, still short of 0.1. The two after them reach 0.11,
        // which leaves a frame's room for rounding at the exact limit.
        _host.RunFrames(9);
        Assert.Same(_a, _machine.CurrentState);
        _host.RunFrames(2);
        Assert.Same(_b, _machine.CurrentState);
        Assert.Equal(["A.Exit", "B.Enter"], _log);
    }

    [Fact]
    public void A_pending_delayed_change_overrides_an_immediate_change_made_meanwhile_without_exiting_it()
    {
        StartIn(_a);

        InFrame(() =>
        {
            // The delayed change exits A but leaves it current, so the immediate change exits A a
            // second time and enters C. When the wait ends, B is entered directly and C gets no
            // Exit.
            _machine.ChangeState(_b, 1);
            _machine.ChangeState(_c);
        });
        Assert.Same(_c, _machine.CurrentState);
        _host.Step();

        Assert.Equal(["A.Exit", "A.Exit", "C.Enter", "B.Enter"], _log);
        Assert.Same(_b, _machine.CurrentState);
    }

    [Fact]
    public void Two_pending_delayed_changes_complete_each_when_its_own_wait_ends()
    {
        StartIn(_a);

        InFrame(() =>
        {
            // The longer wait is requested first, to show that completion follows the waits and
            // not the order of requests. A is still current at both calls, hence its two exits,
            // and B is not exited when C arrives.
            _machine.ChangeState(_c, 3);
            _machine.ChangeState(_b, 1);
        });
        _host.Step();
        Assert.Same(_b, _machine.CurrentState);
        _host.Step();
        Assert.Same(_b, _machine.CurrentState);
        _host.Step();

        Assert.Same(_c, _machine.CurrentState);
        Assert.Equal(["A.Exit", "A.Exit", "B.Enter", "C.Enter"], _log);
    }

    [Fact]
    public void Delayed_changes_share_one_runner_that_survives_scene_loads_and_keeps_its_pending_changes()
    {
        SceneManager.Register("First", _ => new GameObject("first-scene-object"));
        SceneManager.Register("Second", _ => new GameObject("second-scene-object"));
        _host.LoadScene("First");
        StartIn(_a);
        // The runner does not exist until a delayed change needs it.
        Assert.Empty(GameObject.FindObjectsOfType<CoroutineInvoker>());

        _machine.ChangeState(_b, 0.1f);
        var runner = Assert.Single(GameObject.FindObjectsOfType<CoroutineInvoker>());
        Assert.Equal("CoroutineInvoker", runner.GameObject.Name);
        Assert.Same(runner, CoroutineInvoker.Instance);

        // The load happens while the change to B is still waiting. The first scene's object must
        // vanish, but the runner must stay and later finish that change.
        SceneManager.LoadScene("Second");
        _host.Step();
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Null(GameObject.Find("first-scene-object"));
        Assert.False(runner.IsDestroyed);

        _host.RunSeconds(0.2f);
        Assert.Same(_b, _machine.CurrentState);

        _machine.ChangeState(_c, 1);
        Assert.Same(runner, Assert.Single(GameObject.FindObjectsOfType<CoroutineInvoker>()));
    }

    [Fact]
    public void A_destroyed_runner_is_replaced_by_a_new_one_on_the_next_delayed_change()
    {
        StartIn(_a);
        InFrame(() => _machine.ChangeState(_b, 1));
        var first = CoroutineInvoker.Instance;
        // Lets the first change complete before its runner is destroyed, so that only the
        // replacement is under test.
        _host.Step();
        EngineObject.Destroy(first.GameObject);
        _host.Step();

        InFrame(() => _machine.ChangeState(_c, 1));
        _host.Step();

        var second = Assert.Single(GameObject.FindObjectsOfType<CoroutineInvoker>());
        Assert.NotSame(first, second);
        Assert.Same(_c, _machine.CurrentState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Delayed_changes_made_again_and_again_keep_their_order_and_allocate_nothing(bool byTime)
    {
        // Plain callbacks: the recording ones allocate their log lines.
        int enters = 0, exits = 0;
        var a = new State("a") { Enter = () => enters++, Exit = () => exits++ };
        var b = new State("b") { Enter = () => enters++, Exit = () => exits++ };
        void Change(State to)
        {
            // One frame step of 0.02 s and one frame are the same wait here, so both variants
            // share the loop's expectations.
            if (byTime) _machine.ChangeState(to, 0.02f);
            else _machine.ChangeState(to, 1);
        }
        _machine.ChangeState(a);
        // Warm-up: these changes create the driver, the runner and whatever is reused later,
        // outside the measurement. The last target is a, so the measured loop can begin with b.
        for (int i = 0; i < 4; i++) InFrame(() => Change(i % 2 == 0 ? b : a));
        _host.RunFrames(2);

        // The delegates are made once, before counting starts. The loop also sets the driver's
        // Next itself, because a new lambda per round would allocate and spoil the zero.
        Action toB = () => Change(b), toA = () => Change(a);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            var target = i % 2 == 0 ? b : a;
            _driver!.Next = i % 2 == 0 ? toB : toA;
            _host.Step();
            // The first step only requests the change and the second completes it, which checks
            // the order in every round.
            Assert.NotSame(target, _machine.CurrentState);
            _host.Step();
            Assert.Same(target, _machine.CurrentState);
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        // One first change, four warm-up changes and fifty measured ones enter a state. The first
        // had no state to leave, so there is one exit fewer.
        Assert.Equal(1 + 4 + 50, enters);
        Assert.Equal(4 + 50, exits);
        Assert.Equal(0, spent);
    }
}
