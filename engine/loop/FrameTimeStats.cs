namespace Windlark.Engine;

/// <summary>
/// Frame times over the last second: the median and the 99th percentile, and the stutters (frames longer than
/// <see cref="StutterFactor"/> times the median). Fed one frame at a time; the figures are worked out once a second.
/// </summary>
/// <remarks>Allocation-free once made: the window's frame-time display and stutter log use it every frame.</remarks>
public sealed class FrameTimeStats
{
    public const float StutterFactor = 2f;

    private readonly float[] _times;
    private readonly float[] _sorted;
    private int _count;
    private float _elapsed;

    /// <param name="capacity">The most frames one second may hold; frames beyond it wait for the next second.</param>
    public FrameTimeStats(int capacity = 2048)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        _times = new float[capacity];
        _sorted = new float[capacity];
    }

    /// <summary>Median frame time of the last full second, in seconds (0 before the first).</summary>
    public float Median { get; private set; }

    public float P99 { get; private set; }

    /// <summary>Frames of the last full second longer than <see cref="StutterFactor"/> times its median.</summary>
    public int Stutters { get; private set; }

    public float Worst { get; private set; }

    public int Frames { get; private set; }

    /// <summary>Adds a frame of <paramref name="seconds"/>; true when it closed a second and the figures are new.</summary>
    public bool Add(float seconds)
    {
        if (!(seconds >= 0) || !float.IsFinite(seconds)) return false;
        if (_count < _times.Length) _times[_count++] = seconds;
        _elapsed += seconds;
        if (_elapsed < 1f) return false;
        Close();
        return true;
    }

    private void Close()
    {
        Array.Copy(_times, _sorted, _count);
        var span = _sorted.AsSpan(0, _count);
        span.Sort();
        Frames = _count;
        Median = _count % 2 == 1 ? span[_count / 2] : (span[_count / 2 - 1] + span[_count / 2]) / 2;
        P99 = span[Math.Min(_count - 1, (int)MathF.Ceiling(0.99f * _count) - 1)];
        Worst = span[^1];
        int stutters = 0;
        for (int i = 0; i < _count; i++)
            if (_times[i] > StutterFactor * Median) stutters++;
        Stutters = stutters;
        _count = 0;
        _elapsed = 0;
    }
}
