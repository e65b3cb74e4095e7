using System.Collections;
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class CoroutineTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly CallLog _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour;

    private Host NewHost() => new GameObject("routines").AddComponent<Host>();

    /// <summary>
    /// Logs once per tick and once more at the end, so a full run leaves count + 1 entries and
    /// needs count frames after the start. With count 2 that is a0 inside StartCoroutine, a1 in
    /// frame 0 and the end in frame 1.
    /// </summary>
    private IEnumerator Ticks(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{name}{i}@{Time.FrameCount}");
            yield return null;
        }
        _log.Add($"{name} end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_inside_StartCoroutine_and_each_yield_null_waits_one_frame()
    {
        var h = NewHost();
        var co = h.StartCoroutine(Ticks("a", 2));
        Assert.Equal(new[] { "a0@0" }, _log.Calls);
        _host.RunFrames(3);
        Assert.Equal(new[] { "a0@0", "a1@0", "a end@1" }, _log.Calls);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_nested_routine_or_coroutine_runs_to_its_end_before_the_outer_one_goes_on()
    {
        var h = NewHost();
        IEnumerator Outer()
        {
            _log.Add("outer start");
            yield return Ticks("inner", 2);
            _log.Add($"outer after enumerator@{Time.FrameCount}");
            yield return h.StartCoroutine(Ticks("started", 1));
            _log.Add($"outer after coroutine@{Time.FrameCount}");
        }
        h.StartCoroutine(Outer());
        _host.RunFrames(6);

        // A yielded enumerator hands back in the frame in which it ends: both the inner end and
        // the outer routine's next line carry frame 1. After a yielded coroutine the outer routine
        // goes on one frame later, in frame 3, although the inner one ended in frame 2.
        Assert.Equal(new[]
        {
            "outer start", "inner0@0", "inner1@0", "inner end@1", "outer after enumerator@1", "started0@1", "started end@2",
            "outer after coroutine@3",
        }, _log.Calls);
    }

    [Fact]
    public void WaitForSeconds_counts_scaled_time_and_stands_still_at_time_scale_0_while_realtime_waits_go_on()
    {
        var h = NewHost();
        IEnumerator Wait(object instruction, string name)
        {
            yield return instruction;
            _log.Add($"{name}@{Time.FrameCount}");
        }
        h.StartCoroutine(Wait(new WaitForSeconds(0.1f), "scaled"));
        h.StartCoroutine(Wait(new WaitForSecondsRealtime(0.1f), "realtime"));
        _host.RunFrames(2);
        Time.TimeScale = 0f;
        _host.RunFrames(10);
        // Realtime passes 0.1 s in the fifth frame, number 4, although the scale has been 0 since
        // frame 2.
        Assert.Equal(new[] { "realtime@4" }, _log.Calls);
        Time.TimeScale = 1f;
        _host.RunFrames(3);
        // The scaled wait had 2 x 0.02 = 0.04 s before the pause, nothing in frames 2 to 11, and
        // gets the missing 0.06 s in frames 12, 13 and 14.
        Assert.Equal(new[] { "realtime@4", "scaled@14" }, _log.Calls);
    }

    [Fact]
    public void WaitUntil_and_WaitWhile_are_checked_once_a_frame()
    {
        var h = NewHost();
        bool open = false;
        IEnumerator Gate()
        {
            yield return new WaitUntil(() => open);
            _log.Add($"opened@{Time.FrameCount}");
            yield return new WaitWhile(() => open);
            _log.Add($"closed@{Time.FrameCount}");
        }
        h.StartCoroutine(Gate());
        _host.RunFrames(3);
        open = true;
        _host.RunFrames(2);
        open = false;
        _host.Step();
        // Frames 0 to 2 find the gate closed and frame 3 finds it open. The second wait then holds
        // through frame 4 and ends in frame 5, the first one after the flag is cleared.
        Assert.Equal(new[] { "opened@3", "closed@5" }, _log.Calls);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void A_routine_stops_with_its_owner_or_when_stopped(string how)
    {
        var h = NewHost();
        var co = h.StartCoroutine(Ticks("t", 100));
        // Three entries exist after this: one from the start and one from each frame. The 100
        // ticks are far from used up, so the routine can be done only because it was stopped.
        _host.RunFrames(2);
        switch (how)
        {
            case "destroy": EngineObject.Destroy(h); break;
            case "deactivate": h.GameObject.SetActive(false); break;
            case "stop": h.StopCoroutine(co); break;
            case "stop all": h.StopAllCoroutines(); break;
        }
        _host.RunFrames(3);
        Assert.True(co.IsDone);
        // "destroy" is deferred to the end of the frame, so that frame's step still runs.
        Assert.Equal(how == "destroy" ? 4 : 3, _log.Calls.Count);
    }

    [Fact]
    public void Disabling_the_behaviour_alone_does_not_stop_its_routines()
    {
        var h = NewHost();
        h.StartCoroutine(Ticks("t", 100));
        h.Enabled = false;
        _host.RunFrames(2);
        // One entry comes from the start and one from each of the two frames, the same as with the
        // behaviour enabled.
        Assert.Equal(3, _log.Calls.Count);
    }

    [Fact]
    public void A_routine_that_throws_is_logged_and_ends_without_stopping_the_others()
    {
        var h = NewHost();
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var bad = h.StartCoroutine(Faulty());
        h.StartCoroutine(Ticks("ok", 3));
        _host.RunFrames(4);
        Assert.True(bad.IsDone);
        Assert.True(_host.LogLines.Contains("routine broke"));
        // The faulty routine was started first and throws in frame 0, yet the other one ends in
        // frame 2, just as it would alone.
        Assert.Contains("ok end@2", _log.Calls);
    }

    [Fact]
    public void StartCoroutine_on_an_inactive_object_does_not_run_and_says_so()
    {
        var h = NewHost();
        h.GameObject.SetActive(false);
        var co = h.StartCoroutine(Ticks("never", 1));
        // The caller still gets a handle, already done, and the empty log shows that the routine's
        // body was not entered.
        Assert.True(co.IsDone);
        Assert.Empty(_log.Calls);
        Assert.True(_host.LogLines.Contains("Coroutine not started"));
    }

    /// <summary>
    /// A coroutine run without a handle steps exactly as a started one; its reused bookkeeping must come back clean,
    /// also after a routine that was cut short by its owner going inactive in the middle of a wait.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_coroutine_run_without_a_handle_steps_like_a_started_one_also_on_reused_bookkeeping(bool cutShortFirst)
    {
        var owner = NewHost();
        if (cutShortFirst)
        {
            // The ten-second wait is cut off in its first moments. If any of it stayed in the
            // reused bookkeeping, the ticks of the first round below would come late or not at
            // all.
            owner.RunCoroutine(Waits());
            owner.GameObject.SetActive(false);
            _host.Step();
            owner.GameObject.SetActive(true);
        }
        // The second round runs on what the first one gave back, so reuse is tested even when
        // nothing was cut short. Four frames are enough for both routines to end before the next
        // round.
        for (int round = 0; round < 2; round++)
        {
            _log.Clear();
            var started = NewHost();
            started.StartCoroutine(Ticks("s", 2));
            owner.RunCoroutine(Ticks("r", 2));
            _host.RunFrames(4);

            // Dropping the first letter leaves tick and frame, as in "0@5", so the two routines
            // must match in timing as well as in order.
            Assert.Equal(
                _log.Snapshot().Where(c => c.StartsWith('s')).Select(c => c[1..]),
                _log.Snapshot().Where(c => c.StartsWith('r')).Select(c => c[1..]));
            // Three entries from each routine; without this count two empty sequences would
            // compare as equal.
            Assert.Equal(6, _log.Snapshot().Length);
        }

        static IEnumerator Waits()
        {
            yield return new WaitForSeconds(10);
        }
    }

    /// <summary>
    /// The first routines of a runtime run without a handle (a state machine's delayed changes, first asked for in the
    /// middle of play) take bookkeeping made ahead: running them, nested one level, makes nothing but the routines themselves.
    /// </summary>
    [Fact]
    public void The_first_routines_run_without_a_handle_make_no_bookkeeping()
    {
        var owner = NewHost();
        var routines = new[] { new TwoSteps(nested: true), new TwoSteps(nested: false), new TwoSteps(nested: true) };
        // The runtime's first frame and the routine's own first calls are not what is measured.
        _host.Step();
        // A separate instance is used up here, so the routines to be measured keep their fresh
        // counts.
        new TwoSteps(nested: true).Prepare();

        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var routine in routines) owner.RunCoroutine(routine);
        _host.RunFrames(3);
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(routines, r => Assert.Equal(2, r.Count));
        Assert.Equal(0, spent);
    }

    /// <summary>A routine of two steps, the first one nesting a routine of one step when asked: made ahead, it allocates nothing when run.</summary>
    private sealed class TwoSteps(bool nested) : IEnumerator
    {
        /// <summary>
        /// Made together with the outer routine, so that nesting allocates nothing during the run.
        /// The inner one is given false, which ends the chain after one level.
        /// </summary>
        private readonly TwoSteps? _inner = nested ? new TwoSteps(nested: false) : null;

        public int Count { get; private set; }

        public object? Current { get; private set; }

        /// <summary>
        /// Calls MoveNext until it returns false, then sets the counts back to 0. The inner routine
        /// is not stepped here, only reset.
        /// </summary>
        public void Prepare()
        {
            while (MoveNext())
            {
            }
            Count = 0;
            _inner?.Reset();
        }

        public bool MoveNext()
        {
            // The first call makes Count 1, offers the inner routine or null and returns true; the
            // second makes it 2 and returns false. A routine that was run to its end exactly once
            // therefore shows a Count of 2.
            Count++;
            Current = Count == 1 ? _inner : null;
            return Count <= 1;
        }

        public void Reset()
        {
            Count = 0;
            _inner?.Reset();
        }
    }
}
