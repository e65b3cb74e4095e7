using R3;

namespace Windlark.Engine;

/// <summary>An R3 frame provider driven by the engine's frame loop (per frame, or per physics step).</summary>
public sealed class EngineFrameProvider(Func<int> frameCount) : FrameProvider
{
    // Room for every subscription a scene holds at once (its per-frame observers, its states' callbacks, a
    // development build's own): grown in play, the list would allocate on the frame that first holds one more.
    private IFrameRunnerWorkItem?[] _items = new IFrameRunnerWorkItem?[128];
    private int _count;

    public int WorkItemCount => _count;

    public override long GetFrameCount() => frameCount();

    public override void Register(IFrameRunnerWorkItem callback)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = callback;
    }

    /// <summary>Runs every registered item once; items that report completion are dropped. Items registered meanwhile run from the next tick.</summary>
    public void Tick()
    {
        long frame = frameCount();
        int n = _count;
        for (int i = 0; i < n; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                UnobservedErrors.Report(e);
                keep = false;
            }
            if (!keep) _items[i] = null;
        }
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r] is { } it) _items[w++] = it;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
    }
}
