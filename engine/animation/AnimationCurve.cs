namespace Windlark.Engine;

/// <summary>
/// A float over time given by keyframes. Before the first key the curve holds the first value, after the last key
/// the last value; looping is the clip's business.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] _keys;
    private float[] _inSlopes = Array.Empty<float>();
    private float[] _outSlopes = Array.Empty<float>();

    public AnimationCurve(params Keyframe[] keys) : this(CurveInterpolation.Smooth, keys) { }

    public AnimationCurve(CurveInterpolation interpolation, params Keyframe[] keys)
    {
        Interpolation = interpolation;
        _keys = Array.Empty<Keyframe>();
        SetKeys(keys);
    }

    public CurveInterpolation Interpolation { get; set; }

    public int Length => _keys.Length;

    public Keyframe this[int index] => _keys[index];

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float Duration => _keys.Length == 0 ? 0f : _keys[^1].Time;

    public void SetKeys(Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            if (!float.IsFinite(k.Time) || !float.IsFinite(k.Value))
                throw new ArgumentException($"Keyframe ({k.Time}, {k.Value}) is not a finite time and value.", nameof(keys));
        }
        var copy = (Keyframe[])keys.Clone();
        // Stable by time, so keys given in order stay in order when two share a time (a step).
        var order = new int[copy.Length];
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) => copy[a].Time != copy[b].Time ? copy[a].Time.CompareTo(copy[b].Time) : a.CompareTo(b));
        _keys = new Keyframe[copy.Length];
        for (int i = 0; i < order.Length; i++) _keys[i] = copy[order[i]];
        ComputeSlopes();
    }

    /// <summary>Adds a key in time order; returns its index.</summary>
    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(_keys) { key };
        SetKeys(list.ToArray());
        return Array.LastIndexOf(_keys, key);
    }

    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public float Evaluate(float time)
    {
        var keys = _keys;
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || time <= keys[0].Time) return keys[0].Value;
        if (time >= keys[n - 1].Time) return keys[n - 1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        float s = (time - a.Time) / dt;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * s;

        float s2 = s * s;
        float s3 = s2 * s;
        float h00 = 2 * s3 - 3 * s2 + 1;
        float h10 = s3 - 2 * s2 + s;
        float h01 = -2 * s3 + 3 * s2;
        float h11 = s3 - s2;
        return h00 * a.Value + h10 * dt * _outSlopes[lo] + h01 * b.Value + h11 * dt * _inSlopes[hi];
    }

    private void ComputeSlopes()
    {
        int n = _keys.Length;
        _inSlopes = new float[n];
        _outSlopes = new float[n];
        for (int i = 0; i < n; i++)
        {
            var k = _keys[i];
            if (k.HasTangents)
            {
                _inSlopes[i] = k.InTangent;
                _outSlopes[i] = k.OutTangent;
                continue;
            }
            float slope = AutoSlope(i);
            _inSlopes[i] = float.IsNaN(k.InTangent) ? slope : k.InTangent;
            _outSlopes[i] = float.IsNaN(k.OutTangent) ? slope : k.OutTangent;
        }
    }

    private float AutoSlope(int i)
    {
        int n = _keys.Length;
        if (n < 2) return 0f;
        if (i == 0) return Slope(_keys[0], _keys[1]);
        if (i == n - 1) return Slope(_keys[n - 2], _keys[n - 1]);
        var prev = _keys[i - 1];
        var k = _keys[i];
        var next = _keys[i + 1];
        // A key that is a peak or a trough gets a flat slope, so the curve does not swing past it.
        if ((k.Value >= prev.Value && k.Value >= next.Value) || (k.Value <= prev.Value && k.Value <= next.Value)) return 0f;
        return Slope(prev, next);
    }

    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;

    /// <summary>A flat curve from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static AnimationCurve Constant(float timeStart, float timeEnd, float value) =>
        new(CurveInterpolation.Linear, new Keyframe(timeStart, value, 0, 0), new Keyframe(timeEnd, value, 0, 0));

    public static AnimationCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Linear, new Keyframe(timeStart, valueStart), new Keyframe(timeEnd, valueEnd));

    /// <summary>Starts and ends flat (slopes 0): a smooth step between the two values.</summary>
    public static AnimationCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(CurveInterpolation.Smooth, new Keyframe(timeStart, valueStart, 0, 0), new Keyframe(timeEnd, valueEnd, 0, 0));

    /// <summary>
    /// Samples <paramref name="f"/> at <paramref name="samples"/> evenly spaced times over 0..<paramref name="length"/>,
    /// with slopes taken from <paramref name="f"/> itself, for procedural cycles (a bob, a wing beat).
    /// </summary>
    public static AnimationCurve FromFunction(Func<float, float> f, float length, int samples)
    {
        ArgumentNullException.ThrowIfNull(f);
        if (!(length > 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "The length is a positive number of seconds.");
        if (samples < 2) throw new ArgumentOutOfRangeException(nameof(samples), "At least two samples are needed.");
        var keys = new Keyframe[samples];
        float step = length / (samples - 1);
        float h = step * 0.01f;
        for (int i = 0; i < samples; i++)
        {
            float t = i == samples - 1 ? length : i * step;
            float slope = (f(t + h) - f(t - h)) / (2 * h);
            keys[i] = new Keyframe(t, f(t), slope, slope);
        }
        return new AnimationCurve(CurveInterpolation.Smooth, keys);
    }
}
