namespace Windlark.Engine;

/// <summary>Evaluates every enabled animator once per frame, after <c>Update</c> and the tweens, before <c>LateUpdate</c>.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private Animator?[] _animators = new Animator?[32];
    private int _count;
    private int _iterating;
    private bool _hasHoles;

    public int Order => 10;

    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _count; i++) if (_animators[i] is not null) n++;
            return n;
        }
    }

    internal void Register(Animator animator)
    {
        for (int i = 0; i < _count; i++) if (ReferenceEquals(_animators[i], animator)) return;
        if (_count == _animators.Length) Array.Resize(ref _animators, _count * 2);
        _animators[_count++] = animator;
    }

    internal void Unregister(Animator animator)
    {
        for (int i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_animators[i], animator)) continue;
            _animators[i] = null;
            _hasHoles = true;
            break;
        }
        if (_iterating == 0) Compact();
    }

    public void Tick()
    {
        float scaled = Time.DeltaTime;
        float unscaled = Time.UnscaledDeltaTime;
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = _animators[i];
                if (a is null || !a.IsActiveAndEnabled) continue;
                try
                {
                    a.Evaluate(a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled);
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
        for (int r = 0; r < _count; r++) if (_animators[r] is { } a) _animators[w++] = a;
        for (int i = w; i < _count; i++) _animators[i] = null;
        _count = w;
        _hasHoles = false;
    }
}
