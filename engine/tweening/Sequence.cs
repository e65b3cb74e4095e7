namespace Windlark.Engine;

/// <summary>
/// Tweens, intervals and callbacks laid out on one timeline and played as one tween.
/// </summary>
/// <remarks>
/// Fill a sequence before it first plays (in the frame it is made): a tween added to it stops being advanced on its
/// own, and one that already played, is nested elsewhere, was killed or loops endlessly is refused. A nested tween
/// captures its start value when the sequence's play head reaches it, so two appended moves of the same property
/// chain. Callbacks fire when the play head passes their time, once per loop (in both directions for yoyo loops).
/// </remarks>
public sealed class Sequence : Tween
{
    private readonly List<Item> _items = new();
    private readonly List<Callback> _callbacks = new();
    private float _duration;
    private float _lastAppendStart;
    /// <summary>A play head before 0, so that callbacks at 0 fire when a loop begins.</summary>
    private const float BeforeStart = -1f;

    private float _head;
    private int _headLoop;

    private readonly record struct Item(float Start, Tween Tween);

    private readonly record struct Callback(float Time, Action Action);

    internal Sequence() { }

    /// <summary>The timeline's lists, grown and read, on lists of their own (see <see cref="FirstUseWarmUp"/>).</summary>
    internal static void WarmUpTimeline()
    {
        var items = new List<Item>();
        items.Insert(items.Count, new Item(0f, null!));
        _ = items[0];
        var callbacks = new List<Callback>();
        callbacks.Insert(callbacks.Count, new Callback(0f, static () => { }));
        _ = callbacks[0];
    }

    public override float Duration => _duration;

    /// <summary>Adds <paramref name="tween"/> at the current end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween, join: false);

    /// <summary>Adds <paramref name="tween"/> to start together with the last appended (or inserted) one.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendStart, tween, join: true);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the sequence.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time), "An insertion time is 0 or more seconds.");
        return Add(time, tween, join: false);
    }

    public Sequence AppendInterval(float seconds)
    {
        CheckOpen();
        _duration += CheckDuration(seconds);
        return this;
    }

    /// <summary>Moves everything already in the sequence <paramref name="seconds"/> later.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen();
        CheckDuration(seconds);
        for (int i = 0; i < _items.Count; i++) _items[i] = _items[i] with { Start = _items[i].Start + seconds };
        for (int i = 0; i < _callbacks.Count; i++) _callbacks[i] = _callbacks[i] with { Time = _callbacks[i].Time + seconds };
        _duration += seconds;
        _lastAppendStart += seconds;
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen();
        if (!(time >= 0) || float.IsInfinity(time)) throw new ArgumentOutOfRangeException(nameof(time));
        int i = _callbacks.Count;
        while (i > 0 && _callbacks[i - 1].Time > time) i--;
        _callbacks.Insert(i, new Callback(time, callback));
        if (time > _duration) _duration = time;
        return this;
    }

    private Sequence Add(float start, Tween tween, bool join)
    {
        ArgumentNullException.ThrowIfNull(tween);
        CheckOpen();
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (!tween.IsActive()) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (tween.Parent is not null) throw new InvalidOperationException("The tween is already part of a sequence.");
        if (tween.HasAdvanced) throw new InvalidOperationException("The tween has already started playing on its own; add tweens to a sequence in the frame they are made.");
        if (tween.Loops < 0) throw new InvalidOperationException("A tween with endless loops cannot be nested; loop the sequence instead.");
        tween.Parent = this;
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > start) i--;
        _items.Insert(i, new Item(start, tween));
        if (!join) _lastAppendStart = start;
        float end = start + tween.FullDuration;
        if (end > _duration) _duration = end;
        return this;
    }

    private void CheckOpen()
    {
        if (HasAdvanced) throw new InvalidOperationException("A sequence cannot change once it has started playing.");
        if (!IsActive()) throw new InvalidOperationException("The sequence has been killed.");
    }

    private protected override void Startup()
    {
        _head = BeforeStart;
        _headLoop = 0;
    }

    private protected override void Render(int loop, float eased, float linear)
    {
        float target = eased * _duration;
        if (loop != _headLoop)
        {
            if (LoopKind != LoopType.Yoyo)
            {
                // A new loop starts from scratch: put every nested tween back to its start, then play forward from 0.
                RewindChildren();
                _head = BeforeStart;
            }
            _headLoop = loop;
        }
        MoveHead(target);
    }

    private void MoveHead(float target)
    {
        float from = _head;
        _head = target;
        if (target >= from)
        {
            for (int i = 0; i < _items.Count; i++)
            {
                var item = _items[i];
                if (target + TimeTolerance < item.Start && item.Tween.Elapsed <= 0) continue;
                if (item.Tween.IsComplete() && target - item.Start >= item.Tween.FullDuration) continue;
                item.Tween.GotoElapsed(target - item.Start);
            }
            FireCallbacks(from, target);
        }
        else
        {
            for (int i = _items.Count - 1; i >= 0; i--)
            {
                var item = _items[i];
                if (from + TimeTolerance < item.Start && item.Tween.Elapsed <= 0) continue;
                item.Tween.GotoElapsed(target - item.Start);
            }
            FireCallbacksBackwards(from, target);
        }
    }

    private void FireCallbacks(float from, float to)
    {
        for (int i = 0; i < _callbacks.Count; i++)
        {
            float t = _callbacks[i].Time;
            if (t > from + TimeTolerance && t <= to + TimeTolerance) _callbacks[i].Action();
        }
    }

    private void FireCallbacksBackwards(float from, float to)
    {
        for (int i = _callbacks.Count - 1; i >= 0; i--)
        {
            float t = _callbacks[i].Time;
            if (t >= to - TimeTolerance && t < from - TimeTolerance) _callbacks[i].Action();
        }
    }

    private void RewindChildren()
    {
        for (int i = _items.Count - 1; i >= 0; i--) _items[i].Tween.ResetForReplay();
    }

    private protected override void Rewind()
    {
        RewindChildren();
        _head = BeforeStart;
        _headLoop = 0;
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _items.Count; i++) _items[i].Tween.MarkKilled(invokeCallbacks: true);
    }
}
