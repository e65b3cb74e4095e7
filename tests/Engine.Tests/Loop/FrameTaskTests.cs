/*
 * Drives FrameTask waits with a headless host whose frames last 0.02 s and run only when a test
 * steps them. An async routine runs up to its first await as soon as it is called, so its wait is
 * registered before frame 0. Time.FrameCount reads 0 during the first frame, so a wait that needs
 * five frames ends at count 4. xUnit creates a new instance, and with it a new host, for every
 * test case.
 */
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class FrameTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly CallLog _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Owner : LifecycleProbe;

    /// <summary>
    /// Five frames of 0.02 s make 0.1 s. At scale 0.5 a frame adds only 0.01 s of scaled time, so
    /// ten are needed, while the unscaled rows take five even at scale 0.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 5)]
    [InlineData(false, 0.5f, 10)]
    [InlineData(true, 0.5f, 5)]
    [InlineData(true, 0f, 5)]
    public void Delay_ends_on_the_first_frame_its_clock_has_moved_on_far_enough(bool unscaled, float scale, int expectedFrame)
    {
        Time.TimeScale = scale;
        int endedAt = -1;
        async Task Wait()
        {
            await FrameTask.Delay(0.1f, ignoreTimeScale: unscaled);
            endedAt = Time.FrameCount;
        }
        Wait().Forget();
        _host.RunFrames(12);
        Assert.Equal(expectedFrame - 1, endedAt);
    }

    [Fact]
    public void A_scaled_delay_stands_still_at_time_scale_0()
    {
        // Begun at scale 1, yet the later change of scale governs it: fifty frames add 0 s, then
        // three add 0.06 s, which passes the 0.05 s asked for.
        var task = FrameTask.Delay(0.05f);
        Time.TimeScale = 0f;
        _host.RunFrames(50);
        Assert.False(task.IsCompleted);
        Time.TimeScale = 1f;
        _host.RunFrames(3);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void NextFrame_and_WaitUntil_resume_in_the_task_phase_of_the_right_frame_on_the_main_thread()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var probe = new GameObject().AddComponent<LifecycleProbe>();
        probe.Log = _log;
        bool flag = false;
        async Task Routine()
        {
            await FrameTask.NextFrame();
            _log.Add($"after next frame@{Time.FrameCount} on main {Environment.CurrentManagedThreadId == mainThread}");
            await FrameTask.WaitUntil(() => flag);
            _log.Add($"after wait until@{Time.FrameCount}");
        }
        Routine().Forget();
        _host.Step();
        _host.Step();
        // Raised between the second and third steps, so the condition first holds in frame 2.
        flag = true;
        _host.Step();

        // Without the FixedUpdate and Start entries, the list shows the order inside a frame:
        // Update, then task continuations, then LateUpdate.
        var phases = _log.Calls.Where(c => !c.EndsWith("FixedUpdate") && !c.EndsWith("Start")).ToArray();
        Assert.Equal(new[]
        {
            "probe:Update", "after next frame@0 on main True", "probe:LateUpdate",
            "probe:Update", "probe:LateUpdate",
            "probe:Update", "after wait until@2", "probe:LateUpdate",
        }, phases);
    }

    [Fact]
    public void Work_completed_on_another_thread_continues_on_the_main_thread_inside_the_next_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var gate = new TaskCompletionSource();
        int continuedOn = -1;
        int continuedInFrame = -1;
        async Task Routine()
        {
            await gate.Task;
            continuedOn = Environment.CurrentManagedThreadId;
            continuedInFrame = Time.FrameCount;
        }
        Routine().Forget();
        var worker = new Thread(() => gate.SetResult());
        worker.Start();
        worker.Join();
        // Join returns only after SetResult has, so -1 here proves that the continuation was
        // queued and not run inline on the worker.
        Assert.Equal(-1, continuedOn);

        _host.Step();
        Assert.Equal(mainThread, continuedOn);
        Assert.Equal(0, continuedInFrame);
    }

    [Fact]
    public void Destroying_the_owner_cancels_its_waits_and_the_routine_ends_quietly()
    {
        var owner = new GameObject().AddComponent<Owner>();
        bool resumed = false;
        bool cancelled = false;
        async Task Routine(CancellationToken ct)
        {
            try
            {
                await FrameTask.Delay(10f, cancellationToken: ct);
                resumed = true;
            }
            catch (OperationCanceledException)
            {
                cancelled = true;
                // Rethrowing ends the async task as cancelled; swallowing the exception would end
                // it as completed, and IsCanceled would be false.
                throw;
            }
        }
        var task = Routine(owner.DestroyCancellationToken);
        task.Forget();
        _host.RunFrames(2);
        EngineObject.Destroy(owner.GameObject);
        _host.Step();

        Assert.True(cancelled);
        Assert.False(resumed);
        Assert.True(task.IsCanceled);
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
        // A token that is already cancelled gives a cancelled task at the call, without another
        // frame.
        Assert.True(FrameTask.Delay(1f, cancellationToken: owner.DestroyCancellationToken).IsCanceled);
    }

    [Fact]
    public void Forget_reports_a_failure_through_unobserved_errors_and_the_log()
    {
        var reported = new List<Exception>();
        UnobservedErrors.Reported += reported.Add;
        async Task Fails()
        {
            await FrameTask.NextFrame();
            throw new InvalidOperationException("forgotten task broke");
        }
        Fails().Forget();
        Task.FromException(new ArgumentException("already broken")).Forget();
        _host.Step();

        // Reports come in the order of failing, not of the Forget calls: the second task is
        // already faulted when forgotten, while Fails breaks only once the step resumes it.
        Assert.Equal(new[] { "already broken", "forgotten task broke" }, reported.Select(e => e.Message));
        Assert.True(_host.LogLines.Contains("forgotten task broke"));
        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("already broken"));
    }

    [Fact]
    public void A_WaitUntil_condition_that_throws_faults_its_task()
    {
        var task = FrameTask.WaitUntil(() => throw new InvalidOperationException("bad condition"));
        // The exception must land in the task and not escape from Step. Task.Exception wraps it in
        // an AggregateException, hence InnerException below.
        _host.Step();
        Assert.True(task.IsFaulted);
        Assert.Equal("bad condition", task.Exception!.InnerException!.Message);
    }

    [Fact]
    public void Waits_still_pending_when_the_host_stops_are_cancelled()
    {
        var task = FrameTask.Delay(5f);
        // The class's own Dispose runs after this one, so the host has to bear being disposed
        // twice.
        _host.Dispose();
        Assert.True(task.IsCanceled);
    }
}
