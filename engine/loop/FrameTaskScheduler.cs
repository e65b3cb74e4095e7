/*
 * Keeps a list of pending waits, each a TaskCompletionSource with one condition for its end: a
 * time, a frame number or a predicate. The public wait methods build an entry and return its task,
 * and Tick completes the entries that are due, then sweeps finished ones out. Cancelling a token
 * completes the task at once but leaves its entry in the list for that sweep.
 */
namespace Windlark.Engine;

/// <summary>Completes the frame-loop waits of <see cref="FrameTask"/>.</summary>
internal sealed class FrameTaskScheduler(EngineRuntime runtime)
{
    private sealed class Wait
    {
        public required TaskCompletionSource Source;
        /// <summary>
        /// NaN and int.MinValue mean not set. Tick falls through to unscaled time last, so a new
        /// kind of wait needs its test before that.
        /// </summary>
        public double UntilScaled = double.NaN;
        public double UntilUnscaled = double.NaN;
        public int UntilFrame = int.MinValue;
        public Func<bool>? Condition;
        public CancellationTokenRegistration Registration;
    }

    private readonly List<Wait> _waits = new();

    public Task Delay(float seconds, bool ignoreTimeScale, CancellationToken ct)
    {
        var w = NewWait(ct);
        if (ignoreTimeScale) w.UntilUnscaled = runtime.Time.UnscaledTime + seconds;
        else w.UntilScaled = runtime.Time.Time + seconds;
        return Add(w, ct);
    }

    public Task DelayFrames(int frames, CancellationToken ct)
    {
        var w = NewWait(ct);
        // A negative count acts as 0. With FrameOfNow at 10, a count of 3 gives 13, and the first
        // Tick whose FrameCount is at least 13 completes the wait.
        w.UntilFrame = runtime.Time.FrameOfNow + Math.Max(frames, 0);
        return Add(w, ct);
    }

    public Task WaitUntil(Func<bool> condition, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var w = NewWait(ct);
        w.Condition = condition;
        return Add(w, ct);
    }

    private static Wait NewWait(CancellationToken ct) => new() { Source = new TaskCompletionSource() };

    private Task Add(Wait w, CancellationToken ct)
    {
        if (ct.IsCancellationRequested)
        {
            w.Source.TrySetCanceled(ct);
            return w.Source.Task;
        }
        if (ct.CanBeCanceled)
        {
            // The callback runs on whichever thread cancels, so it touches only the source and not
            // the unsynchronised list.
            w.Registration = ct.Register(static s =>
            {
                var (wait, token) = ((Wait, CancellationToken))s!;
                wait.Source.TrySetCanceled(token);
            }, (w, ct));
        }
        _waits.Add(w);
        return w.Source.Task;
    }

    public void Tick()
    {
        if (_waits.Count == 0) return;
        var t = runtime.Time;
        // Taken once, because a condition or continuation may add waits during the loop; those are
        // first checked in the next Tick.
        int n = _waits.Count;
        for (int i = 0; i < n; i++)
        {
            var w = _waits[i];
            if (w.Source.Task.IsCompleted) continue;
            bool due;
            try
            {
                due = w.Condition is not null ? w.Condition()
                    : w.UntilFrame != int.MinValue ? t.FrameCount >= w.UntilFrame
                    : !double.IsNaN(w.UntilScaled) ? TimeState.IsDue(t.Time, w.UntilScaled)
                    : TimeState.IsDue(t.UnscaledTime, w.UntilUnscaled);
            }
            catch (Exception e)
            {
                w.Source.TrySetException(e);
                continue;
            }
            if (due) w.Source.TrySetResult();
        }
        // Backwards, so that RemoveAt shifts only entries already visited.
        for (int i = _waits.Count - 1; i >= 0; i--)
        {
            if (_waits[i].Source.Task.IsCompleted)
            {
                _waits[i].Registration.Dispose();
                _waits.RemoveAt(i);
            }
        }
    }

    public void CancelAll()
    {
        foreach (var w in _waits)
        {
            w.Registration.Dispose();
            w.Source.TrySetCanceled();
        }
        _waits.Clear();
    }
}
