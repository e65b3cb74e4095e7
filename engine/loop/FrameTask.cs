namespace Windlark.Engine;

/// <summary>
/// Awaitable waits on the frame loop. Continuations resume on the main thread in the task phase of a frame.
/// Pass a behaviour's <see cref="Behaviour.DestroyCancellationToken"/> to stop a routine with its owner.
/// </summary>
public static class FrameTask
{
    /// <summary>Completes on the first frame at which <paramref name="seconds"/> of scaled (or unscaled) time have passed.</summary>
    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        EngineRuntime.Current.Tasks.Delay(seconds, ignoreTimeScale, cancellationToken);

    public static Task Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken cancellationToken = default) =>
        Delay((float)delay.TotalSeconds, ignoreTimeScale, cancellationToken);

    /// <summary>Completes in the next frame.</summary>
    public static Task NextFrame(CancellationToken cancellationToken = default) => DelayFrame(1, cancellationToken);

    /// <summary>Completes <paramref name="frames"/> frames later.</summary>
    public static Task DelayFrame(int frames, CancellationToken cancellationToken = default) =>
        EngineRuntime.Current.Tasks.DelayFrames(frames, cancellationToken);

    /// <summary>Completes on the first frame at which <paramref name="condition"/> holds.</summary>
    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default) =>
        EngineRuntime.Current.Tasks.WaitUntil(condition, cancellationToken);

    /// <summary>Runs a task without awaiting it; a failure other than cancellation goes to the report of unobserved errors.</summary>
    public static void Forget(this Task task)
    {
        if (task.IsCompleted)
        {
            Observe(task);
            return;
        }
        task.ContinueWith(static t => Observe(t), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task t)
    {
        if (t.IsFaulted && t.Exception is { } e)
        {
            var inner = e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;
            if (inner is not OperationCanceledException) UnobservedErrors.Report(inner);
        }
    }
}
