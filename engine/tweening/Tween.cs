using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A running change of a value over time (a tweener) or of a group of them (a <see cref="Sequence"/>).
/// Create one with <see cref="To(Func{float}, Action{float}, float, float)"/>, <see cref="Sequence()"/> or the
/// <c>DO…</c> shortcuts, configure it with the fluent <see cref="TweenSettingsExtensions"/>.
/// </summary>
/// <remarks>
/// The <see cref="TweenSystem"/> advances tweens once per frame after <c>Update</c>, by scaled time unless
/// <c>SetUpdate(true)</c> asks for unscaled time. A tween made during that tick starts on the next one. A tween
/// captures its start value when its delay has passed and kills itself when it completes (unless
/// <c>SetAutoKill(false)</c>); a killed tween is inert and every call on it is harmless.
/// Main thread only.
/// </remarks>
public abstract class Tween
{
    internal const float TimeTolerance = 1e-5f;

    internal Ease EaseType = Ease.Linear;
    internal float DelaySeconds;
    internal int LoopCount = 1;
    internal LoopType LoopKind = LoopType.Restart;
    internal bool IgnoreTimeScale;
    internal bool AutoKill = true;
    internal GameObject? Link;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal Action? KillCallback;

    /// <summary>The sequence this tween was nested in; the system only advances root tweens.</summary>
    internal Sequence? Parent;
    internal bool HasAdvanced;
    internal volatile bool KillRequested;

    private float _elapsed;
    private int _lastLoop;
    private int _loopBase;
    private bool _started;
    private bool _playing = true;
    private bool _completed;
    private bool _killed;
    private List<TweenWaiter>? _waiters;

    private protected Tween(bool register = true)
    {
        if (register) EngineRuntime.Current.GetSystem<TweenSystem>().Add(this);
    }

    /// <summary>What <see cref="Kill(object, bool)"/> matches besides the target; set with <c>SetId</c>.</summary>
    public object? Id { get; internal set; }

    /// <summary>The object the tween changes (a transform, a material), or null for a getter/setter tween.</summary>
    public object? Target { get; internal set; }

    /// <summary>Length of one loop in seconds, without the delay.</summary>
    public abstract float Duration { get; }

    public float DelayDuration => DelaySeconds;

    /// <summary>Number of loops, -1 for endless.</summary>
    public int Loops => LoopCount;

    /// <summary>Delay plus every loop; infinity for endless loops.</summary>
    public float FullDuration => LoopCount < 0 ? float.PositiveInfinity : DelaySeconds + Duration * LoopCount;

    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => _elapsed;

    public int CompletedLoops => _loopBase + _lastLoop;

    public bool IsComplete() => _completed;

    /// <summary>False once the tween has been killed (which a completed tween does by itself).</summary>
    public bool IsActive() => !_killed;

    public bool IsPlaying() => !_killed && _playing && !_completed;

    public void Pause() => _playing = false;

    public void Play()
    {
        if (!_killed) _playing = true;
    }

    /// <summary>Goes back to the start (before the delay) and plays again; has no effect once killed.</summary>
    public void Restart()
    {
        if (_killed) return;
        if (_started) Rewind();
        _elapsed = 0;
        _lastLoop = 0;
        _loopBase = 0;
        _completed = false;
        _playing = true;
    }

    /// <summary>
    /// Plays a float tween again from <paramref name="startValue"/> to <paramref name="endValue"/>, delay included,
    /// as a new tween would, without making one: for a number that keeps counting to new targets. Keep such a tween
    /// with <c>SetAutoKill(false)</c>; once killed, this does nothing.
    /// </summary>
    /// <exception cref="InvalidOperationException">The tween is not a float tween made by <see cref="To(Func{float}, Action{float}, float, float)"/>.</exception>
    public void ChangeValues(float startValue, float endValue)
    {
        if (this is not FloatTween tween) throw new InvalidOperationException("Only a float tween's start and end can be changed.");
        if (_killed) return;
        tween.SetValues(startValue, endValue);
        Restart();
        // The values are given, so the start is not read from the getter when the delay has passed.
        _started = true;
    }

    /// <summary>Jumps to the end and fires <c>OnComplete</c>; endless tweens have no end, so nothing happens for them.</summary>
    public void Complete()
    {
        if (_killed || _completed || LoopCount < 0) return;
        GotoElapsed(FullDuration);
    }

    /// <summary>Stops the tween for good where it is (or at its end with <paramref name="complete"/>), fires <c>OnKill</c> and ends its tasks.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete) Complete();
        MarkKilled(invokeCallbacks: true);
    }

    /// <summary>A task that completes when the tween completes or is killed. Cancelling <paramref name="cancellationToken"/> kills the tween and cancels the task.</summary>
    public Task ToTask(CancellationToken cancellationToken = default)
    {
        if (_killed || _completed) return Task.CompletedTask;
        if (cancellationToken.IsCancellationRequested)
        {
            Kill();
            return Task.FromCanceled(cancellationToken);
        }
        var waiter = new TweenWaiter(this, cancellationToken);
        (_waiters ??= new List<TweenWaiter>(1)).Add(waiter);
        waiter.Arm();
        return waiter.Task;
    }

    /// <summary>Same as <see cref="ToTask"/>: what a frame-loop routine awaits.</summary>
    public Task AwaitCompletion(CancellationToken cancellationToken = default) => ToTask(cancellationToken);

    internal void Advance(float dt)
    {
        HasAdvanced = true;
        if (!_playing || _completed || _killed) return;
        GotoElapsed(_elapsed + dt);
    }

    /// <summary>Renders the tween at <paramref name="elapsed"/> seconds (delay included), firing update and completion callbacks.</summary>
    internal void GotoElapsed(float elapsed)
    {
        if (_killed) return;
        float full = FullDuration;
        // Frame times summed in floats land a hair short of round durations; within the tolerance counts as there.
        _elapsed = elapsed < TimeTolerance ? 0 : elapsed > full - TimeTolerance ? full : elapsed;
        float pos = _elapsed - DelaySeconds;
        if (pos < 0)
        {
            if (_started) Rewind();
            _lastLoop = 0;
            return;
        }
        if (!_started)
        {
            _started = true;
            Startup();
        }

        float duration = Duration;
        int loop;
        float local;
        if (duration <= 0)
        {
            loop = LoopCount < 0 ? 0 : LoopCount - 1;
            local = 1f;
        }
        else
        {
            loop = (int)MathF.Floor((pos + TimeTolerance) / duration);
            local = MathF.Max(0f, (pos - loop * duration) / duration);
            if (LoopCount >= 0 && loop >= LoopCount)
            {
                loop = LoopCount - 1;
                local = 1f;
            }
        }

        if (loop > _lastLoop)
        {
            // Finish the loops passed this frame so that their ends (and a sequence's callbacks) are not skipped.
            int finish = Math.Min(loop, _lastLoop + 8);
            for (int l = _lastLoop; l < finish; l++) RenderLoop(l, 1f);
        }
        RenderLoop(loop, local);
        _lastLoop = loop;

        if (LoopCount < 0 && loop >= 2 && duration > 0)
        {
            // Endless tweens fold their clock back by an even number of loops so float precision holds and yoyo keeps its phase.
            _elapsed -= 2 * duration;
            _lastLoop -= 2;
            _loopBase += 2;
        }

        UpdateCallback?.Invoke();
        if (!_completed && LoopCount >= 0 && _elapsed >= full)
        {
            _completed = true;
            CompleteCallback?.Invoke();
            EndWaiters();
            if (AutoKill && Parent is null) MarkKilled(invokeCallbacks: true);
        }
    }

    private void RenderLoop(int loop, float local)
    {
        bool backwards = LoopKind == LoopType.Yoyo && ((_loopBase + loop) & 1) == 1;
        float t = backwards ? 1f - local : local;
        Render(_loopBase + loop, EaseFunctions.Evaluate(EaseType, t), t);
    }

    /// <summary>Sets the tween back to its state before it started playing (a nested tween, a restart).</summary>
    internal void ResetForReplay()
    {
        if (_started) Rewind();
        _elapsed = 0;
        _lastLoop = 0;
        _loopBase = 0;
        _completed = false;
    }

    /// <summary>Captures start values; called once, when the delay has passed.</summary>
    private protected abstract void Startup();

    /// <summary>Shows loop <paramref name="loop"/> at eased progress <paramref name="eased"/> (linear progress <paramref name="linear"/>).</summary>
    private protected abstract void Render(int loop, float eased, float linear);

    /// <summary>Shows the start of the first loop again.</summary>
    private protected virtual void Rewind() => Render(0, EaseFunctions.Evaluate(EaseType, 0f), 0f);

    private protected virtual void OnKilled() { }

    internal void MarkKilled(bool invokeCallbacks)
    {
        if (_killed) return;
        _killed = true;
        _playing = false;
        OnKilled();
        try
        {
            if (invokeCallbacks) KillCallback?.Invoke();
        }
        finally
        {
            EndWaiters();
        }
    }

    private void EndWaiters()
    {
        if (_waiters is null) return;
        var list = _waiters;
        _waiters = null;
        for (int i = 0; i < list.Count; i++) list[i].Finish();
    }

    internal void OnWaiterCancelled()
    {
        KillRequested = true;
        // Tokens cancelled on the thread that runs the frames kill at once; from elsewhere the system picks the request
        // up next tick.
        var runtime = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (runtime is not null && runtime.IsMainThread && runtime.FindSystem<TweenSystem>() is not null) Kill();
    }

    // ---- factories -------------------------------------------------------------------------------------------

    /// <summary>Tweens a float from the getter's value (read when the tween starts) to <paramref name="endValue"/>.</summary>
    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        new FloatTween(getter, setter, endValue, CheckDuration(duration));

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        new Vector2Tween(getter, setter, endValue, CheckDuration(duration));

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        new Vector3Tween(getter, setter, endValue, CheckDuration(duration));

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        new ColorTween(getter, setter, endValue, CheckDuration(duration));

    /// <summary>An empty sequence to fill with <c>Append</c>, <c>Join</c>, <c>Insert</c> and intervals.</summary>
    public static Sequence Sequence() => new();

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> of tween time.</summary>
    public static Sequence Delay(float seconds, Action callback) =>
        new Sequence().AppendInterval(CheckDuration(seconds)).AppendCallback(callback);

    /// <summary>Kills every tween; returns how many were running.</summary>
    public static int KillAll(bool complete = false) => EngineRuntime.Current.GetSystem<TweenSystem>().KillAll(complete);

    /// <summary>Kills the tweens whose id or target is <paramref name="idOrTarget"/>; returns how many.</summary>
    public static int Kill(object idOrTarget, bool complete = false) =>
        EngineRuntime.Current.GetSystem<TweenSystem>().Kill(idOrTarget, complete);

    internal static float CheckDuration(float duration)
    {
        if (!(duration >= 0) || float.IsInfinity(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, "A tween lasts a finite number of seconds, 0 or more.");
        return duration;
    }
}
