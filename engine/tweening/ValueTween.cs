namespace Windlark.Engine;

/// <summary>A tween of one value read through a getter and written through a setter.</summary>
internal abstract class ValueTween<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly float _duration;
    private T _start;
    private T _end;

    protected ValueTween(Func<T> getter, Action<T> setter, T endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _end = endValue;
        _duration = duration;
    }

    public override float Duration => _duration;

    public T StartValue => _start;

    public T EndValue => _end;

    private protected override void Startup() => _start = _getter();

    internal void SetValues(T start, T end)
    {
        _start = start;
        _end = end;
    }

    private protected override void Render(int loop, float eased, float linear)
    {
        // Incremental loops continue along the same line: loop n runs from start + n·change.
        float k = LoopKind == LoopType.Incremental ? loop + eased : eased;
        _setter(Interpolate(_start, _end, k));
    }

    /// <summary>Unclamped: back and elastic eases go beyond the ends.</summary>
    protected abstract T Interpolate(T from, T to, float t);
}
