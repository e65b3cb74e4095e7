namespace Windlark.Engine;

/// <summary>
/// An ordered list that tolerates removal and addition while it is being iterated:
/// removals leave a hole that is compacted after the pass, additions join the next pass.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _iterating;
    private bool _hasHoles;

    public int Count => _count;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public bool Contains(Behaviour b)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], b)) return true;
        }
        return false;
    }

    public void Remove(Behaviour b)
    {
        for (int i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_items[i], b))
            {
                _items[i] = null;
                _hasHoles = true;
                break;
            }
        }
        if (_iterating == 0) Compact();
    }

    /// <summary>
    /// Calls <paramref name="call"/> on every behaviour present when the pass starts. Exceptions are logged and the pass goes on.
    /// With <paramref name="onlyStarted"/>, behaviours whose <c>Start</c> is still pending (made during this frame) sit the pass out.
    /// </summary>
    public void ForEach(Action<Behaviour> call, bool onlyStarted = false)
    {
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null || (onlyStarted && !b.Started)) continue;
                try
                {
                    call(b);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
        finally
        {
            _iterating--;
            if (_iterating == 0) Compact();
        }
    }

    private void Compact()
    {
        if (!_hasHoles) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            if (_items[r] is { } b) _items[w++] = b;
        }
        for (int i = w; i < _count; i++) _items[i] = null;
        _count = w;
        _hasHoles = false;
    }
}
