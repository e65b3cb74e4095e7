using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// Leaves a fading ribbon behind its object: world points recorded every frame (at least
/// <see cref="MinVertexDistance"/> apart) into a ring buffer and dropped after <see cref="Time"/> seconds.
/// The window backend draws it as a camera-facing strip from the oldest point to the object. Where nothing draws it
/// records nothing.
/// </summary>
[DrawOnly]
public sealed class TrailRenderer : Behaviour
{
    [NonSerialized] private Vector3[] _points = new Vector3[256];
    [NonSerialized] private float[] _times = new float[256];
    [NonSerialized] private int _head;
    [NonSerialized] private int _count;

    /// <summary>Seconds a point stays; 0 or less records and draws nothing.</summary>
    public float Time { get; set; } = 1f;

    public float StartWidth { get; set; } = 0.5f;

    public float EndWidth { get; set; }

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>When false, no new points are recorded; the old ones still fade out.</summary>
    public bool Emitting { get; set; } = true;

    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Most points kept; older points are overwritten first.</summary>
    public int MaxPoints
    {
        get => _points.Length;
        set
        {
            value = Math.Max(2, value);
            if (value == _points.Length) return;
            _points = new Vector3[value];
            _times = new float[value];
            Clear();
        }
    }

    public int PositionCount => _count;

    /// <summary>True when there is anything to draw.</summary>
    public bool IsVisible => Time > 0 && _count > 0;

    /// <summary>The i-th recorded point, oldest first.</summary>
    public Vector3 GetPosition(int index) => _points[Slot(index)];

    /// <summary>0 for a point recorded now, 1 for one about to expire.</summary>
    public float GetNormalizedAge(int index) =>
        Time <= 0 ? 1f : MathUtil.Clamp01((Engine.Time.TimeSinceStart - _times[Slot(index)]) / Time);

    public float WidthAt(float normalizedAge) => MathUtil.LerpUnclamped(StartWidth, EndWidth, normalizedAge);

    public Color ColorAt(float normalizedAge) => Color.Lerp(StartColor, EndColor, normalizedAge);

    public void Clear()
    {
        _head = 0;
        _count = 0;
    }

    private int Slot(int index)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        int slot = _head - _count + index;
        return slot < 0 ? slot + _points.Length : slot;
    }

    protected internal override void OnEnable()
    {
        Clear();
        RenderRegistry.Current.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Current.Remove(this);

    protected internal override void LateUpdate()
    {
        if (Time <= 0)
        {
            _count = 0;
            return;
        }
        float now = Engine.Time.TimeSinceStart;
        while (_count > 0 && now - _times[Slot(0)] > Time) _count--;
        if (!Emitting) return;

        var position = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[Slot(_count - 1)], position) < MinVertexDistance * MinVertexDistance) return;
        _points[_head] = position;
        _times[_head] = now;
        _head = (_head + 1) % _points.Length;
        if (_count < _points.Length) _count++;
    }
}
