namespace Windlark.Engine;

/// <summary>What a layer of an animator is playing.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly AnimatorState? _state;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float speed)
    {
        _state = state;
        NormalizedTime = normalizedTime;
        Speed = speed;
    }

    /// <summary>Plays done so far: 0.5 is half way through the first, 2.25 a quarter into the third (it grows past 1 however the clip wraps).</summary>
    public float NormalizedTime { get; }

    /// <summary>The state's speed times the animator's.</summary>
    public float Speed { get; }

    public float Length => _state?.Length ?? 0f;

    public bool Loop => _state?.Loop ?? false;

    public int ShortNameHash => _state?.NameHash ?? 0;

    public string Name => _state?.Name ?? "";

    /// <summary>False for the "no state" value (no next state, no controller).</summary>
    public bool IsValid => _state is not null;

    public bool IsName(string name) => _state is not null && string.Equals(_state.Name, name, StringComparison.Ordinal);

    public override string ToString() => _state is null ? "(none)" : $"{_state.Name} @ {NormalizedTime:0.###}";
}
