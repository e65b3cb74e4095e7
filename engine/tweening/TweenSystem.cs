namespace Windlark.Engine;

/// <summary>
/// Advances every root tween once per frame (after <c>Update</c>, coroutines and frame-loop tasks) by scaled or
/// unscaled frame time, kills tweens whose linked object was destroyed, and drops killed tweens after the pass.
/// </summary>
public sealed class TweenSystem : IFrameSystem, IDisposable
{
    private readonly List<Tween> _active = new(64);
    private readonly List<Tween> _pending = new(16);
    private bool _ticking;

    /// <summary>Before the animation system, so an animator's pose wins over a tween of the same property.</summary>
    public int Order => 0;

    /// <summary>Root tweens alive now, those waiting for their first tick included.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _active.Count; i++) if (IsRoot(_active[i])) n++;
            for (int i = 0; i < _pending.Count; i++) if (IsRoot(_pending[i])) n++;
            return n;
        }
    }

    internal void Add(Tween tween) => _pending.Add(tween);

    private static bool IsRoot(Tween t) => t.Parent is null && t.IsActive();

    public void Tick()
    {
        // Tweens made before this tick (in Update, say) join now; those made during it wait for the next.
        for (int i = 0; i < _pending.Count; i++) _active.Add(_pending[i]);
        _pending.Clear();

        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        _ticking = true;
        try
        {
            int n = _active.Count;
            for (int i = 0; i < n; i++)
            {
                var t = _active[i];
                if (!IsRoot(t)) continue;
                if (t.KillRequested || (t.Link is { } link && (link.IsDestroyed || link.IsDestroyPending)))
                {
                    t.Kill();
                    continue;
                }
                try
                {
                    t.Advance(t.IgnoreTimeScale ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // A throwing setter or callback would throw every frame; report it once and stop the tween.
                    Log.Exception(e);
                    t.MarkKilled(invokeCallbacks: false);
                }
            }
        }
        finally
        {
            _ticking = false;
            Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (IsRoot(t)) _active[w++] = t;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    public int KillAll(bool complete = false)
    {
        int killed = 0;
        killed += KillMatching(_active, null, complete);
        killed += KillMatching(_pending, null, complete);
        if (!_ticking) Compact();
        return killed;
    }

    public int Kill(object idOrTarget, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(idOrTarget);
        int killed = KillMatching(_active, idOrTarget, complete) + KillMatching(_pending, idOrTarget, complete);
        if (!_ticking) Compact();
        return killed;
    }

    private static int KillMatching(List<Tween> list, object? key, bool complete)
    {
        int killed = 0;
        // Kill callbacks may start new tweens, which land in the pending list; the count is taken first.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var t = list[i];
            if (!IsRoot(t)) continue;
            if (key is not null && !Equals(t.Id, key) && !ReferenceEquals(t.Target, key)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    /// <summary>Runtime shutdown: tweens stop without callbacks; their tasks complete.</summary>
    public void Dispose()
    {
        for (int i = 0; i < _active.Count; i++) _active[i].MarkKilled(invokeCallbacks: false);
        for (int i = 0; i < _pending.Count; i++) _pending[i].MarkKilled(invokeCallbacks: false);
        _active.Clear();
        _pending.Clear();
    }
}
