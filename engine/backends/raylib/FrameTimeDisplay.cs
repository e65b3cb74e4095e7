using System.Globalization;
using RL = Raylib_cs.Raylib;

namespace Windlark.Engine.Raylib;

/// <summary>
/// The development build's frame-time corner: median and 99th percentile of the last second's real frame times, and a
/// log line for each second with frames longer than twice its median.
/// </summary>
/// <remarks>The text is rewritten once a second into a fixed buffer, so showing it allocates nothing.</remarks>
internal sealed unsafe class FrameTimeDisplay
{
    private readonly FrameTimeStats _stats = new();
    private readonly byte[] _text = new byte[64];

    public void Measure(float seconds)
    {
        if (!_stats.Add(seconds)) return;
        Format();
        if (_stats.Stutters > 0)
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Stutter: {_stats.Stutters} of {_stats.Frames} frames over {FrameTimeStats.StutterFactor}x the median of {_stats.Median * 1000:0.0} ms in the last second, the longest {_stats.Worst * 1000:0.0} ms."));
    }

    public void Draw(int width)
    {
        if (_text[0] == 0) return;
        const int size = 20;
        fixed (byte* p = _text)
        {
            int w = RL.MeasureText((sbyte*)p, size);
            int x = width - w - 10;
            RL.DrawRectangle(x - 6, 4, w + 12, size + 8, new Raylib_cs.Color(0, 0, 0, 140));
            RL.DrawText((sbyte*)p, x, 8, size, new Raylib_cs.Color(255, 255, 255, 255));
        }
    }

    private void Format()
    {
        var span = _text.AsSpan(0, _text.Length - 1);
        int n = 0;
        n += Write(span[n..], _stats.Median * 1000);
        n += Copy(span[n..], " ms p50  "u8);
        n += Write(span[n..], _stats.P99 * 1000);
        n += Copy(span[n..], " ms p99"u8);
        _text[n] = 0;
    }

    private static int Write(Span<byte> to, float value) =>
        value.TryFormat(to, out int written, "0.0", CultureInfo.InvariantCulture) ? written : 0;

    private static int Copy(Span<byte> to, ReadOnlySpan<byte> text)
    {
        int n = Math.Min(text.Length, to.Length);
        text[..n].CopyTo(to);
        return n;
    }
}
