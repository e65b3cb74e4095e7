/*
 * Turns a clock delegate into timers that fire only from `Tick`. `CreateTimer` arms a timer
 * through `Change`, which reckons its due time from the clock and enters it in the pending list;
 * `Tick` gathers the due ones, sorts them and fires each. The lists have no lock, so timers belong
 * to the thread that ticks.
 */
namespace Windlark.Engine;

/// <summary>
/// A <see cref="TimeProvider"/> over the engine's clock (scaled or unscaled game time): R3 timers made on it fire in
/// the frame loop and stand still when their clock does.
/// </summary>
public sealed class EngineTimeProvider : TimeProvider
{
    private readonly Func<double> _now;
    private readonly List<EngineTimer> _timers = new();
    /// <summary>
    /// Kept apart from `_timers` so that callbacks can add or remove timers while a tick fires, and
    /// reused between ticks.
    /// </summary>
    private readonly List<EngineTimer> _due = new();
    private static readonly Comparison<EngineTimer> s_byDueTime = static (a, b) => a.DueAt.CompareTo(b.DueAt);

    public EngineTimeProvider(Func<float> now)
    {
        ArgumentNullException.ThrowIfNull(now);
        _now = () => now();
    }

    public EngineTimeProvider(Func<double> now) => _now = now ?? throw new ArgumentNullException(nameof(now));

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <summary>
    /// Seconds become 100 ns ticks to match `TimestampFrequency`: 1.5 s gives 15,000,000.
    /// </summary>
    public override long GetTimestamp() => (long)(_now() * (double)TimeSpan.TicksPerSecond);

    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
    {
        var timer = new EngineTimer(this, callback, state);
        timer.Change(dueTime, period);
        return timer;
    }

    internal double Now => _now();

    internal void Schedule(EngineTimer timer)
    {
        // A timer armed again while pending stays listed once; a second entry would fire it twice
        // in a tick.
        if (!_timers.Contains(timer)) _timers.Add(timer);
    }

    internal void Unschedule(EngineTimer timer) => _timers.Remove(timer);

    public int PendingTimerCount => _timers.Count;

    /// <summary>Fires every timer whose time has come; called once per frame.</summary>
    public void Tick()
    {
        if (_timers.Count == 0) return;
        double now = _now();
        _due.Clear();
        foreach (var t in _timers)
        {
            if (TimeState.IsDue(now, t.DueAt)) _due.Add(t);
        }
        if (_due.Count == 0) return;
        _due.Sort(s_byDueTime);
        foreach (var t in _due) t.Fire();
        _due.Clear();
    }

    internal sealed class EngineTimer(EngineTimeProvider owner, TimerCallback callback, object? state) : ITimer
    {
        public double DueAt;
        /// <summary>
        /// In seconds; -1 marks a one-shot, which a zero or infinite period also becomes.
        /// </summary>
        private double _period = -1;
        private bool _disposed;

        public bool Change(TimeSpan dueTime, TimeSpan period)
        {
            if (_disposed) return false;
            if (dueTime == Timeout.InfiniteTimeSpan)
            {
                owner.Unschedule(this);
                return true;
            }
            DueAt = owner.Now + Math.Max(0, dueTime.TotalSeconds);
            _period = period == Timeout.InfiniteTimeSpan || period <= TimeSpan.Zero ? -1 : period.TotalSeconds;
            owner.Schedule(this);
            return true;
        }

        public void Fire()
        {
            if (_disposed) return;
            // Moves on before the callback, so a `Change` made inside it wins. One step per tick:
            // with a 0.1 s period due at 0.1, a tick at 0.35 fires once and leaves 0.2 for the
            // next.
            if (_period > 0) DueAt += _period;
            else owner.Unschedule(this);
            try
            {
                callback(state);
            }
            catch (Exception e)
            {
                UnobservedErrors.Report(e);
            }
        }

        public void Dispose()
        {
            _disposed = true;
            owner.Unschedule(this);
        }

        public ValueTask DisposeAsync()
        {
            Dispose();
            return ValueTask.CompletedTask;
        }
    }
}
