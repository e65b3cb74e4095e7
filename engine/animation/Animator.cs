namespace Windlark.Engine;

/// <summary>
/// Plays the states of an <see cref="AnimatorController"/> on its object and the object's descendants: one state per
/// layer, cross-fades between states, clip events, and IK goals for two-bone limbs.
/// </summary>
/// <remarks>
/// The <see cref="AnimationSystem"/> evaluates enabled animators once per frame after <c>Update</c> (scaled time unless
/// <see cref="UpdateMode"/> says otherwise). <see cref="Play"/> and <see cref="CrossFade"/> take effect at once for the
/// state queries; the pose follows at the next evaluation, which shows the new state at the time asked for.
/// A disabled animator holds its pose and its clock; enabled again it carries on from there.
/// Targets are found by path when the animator first evaluates (and again after the controller or a clip changes, or
/// <see cref="Rebind"/>); a missing target is reported once and skipped.
/// </remarks>
public sealed partial class Animator : Behaviour
{
    private AnimatorController? _controller;
    private LayerPlayback[] _layers = Array.Empty<LayerPlayback>();
    private float _speed = 1f;
    private HashSet<string>? _reported;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            ResetPlayback();
            _boundVersion = -1;
        }
    }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public AnimatorUpdateMode UpdateMode { get; set; }

    public int LayerCount => _layers.Length;

    protected internal override void OnEnable() => EngineRuntime.Current.GetSystem<AnimationSystem>().Register(this);

    protected internal override void OnDisable() => EngineRuntime.Current.FindSystem<AnimationSystem>()?.Unregister(this);

    /// <summary>A stable hash of a state name (FNV-1a), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name ?? "")
            {
                h ^= c;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public int GetLayerIndex(string layerName)
    {
        if (_controller is null) return -1;
        var layers = _controller.Layers;
        for (int i = 0; i < layers.Count && i < _layers.Length; i++)
        {
            if (string.Equals(layers[i].Name, layerName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public float GetLayerWeight(int layer) => Layer(layer).Weight;

    /// <summary>Weight 0..1 of a layer over the ones below; the base layer always counts fully.</summary>
    public void SetLayerWeight(int layer, float weight) => Layer(layer).Weight = Math.Clamp(weight, 0f, 1f);

    public bool HasState(int layer, string stateName)
    {
        if (_controller is null || (uint)layer >= (uint)_layers.Length) return false;
        return _controller.Layers[layer].FindState(stateName) is not null;
    }

    /// <summary>
    /// Switches <paramref name="layer"/> (-1: the first layer that has the state) to <paramref name="stateName"/> at once,
    /// ending any cross-fade. <paramref name="normalizedTime"/> 0 starts from the beginning; negative infinity keeps the
    /// time if the state is already the current one and starts from 0 otherwise.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        if (!Resolve(stateName, layer, out int li, out var state)) return;
        var lp = _layers[li];
        bool same = ReferenceEquals(lp.Current.State, state);
        lp.HasNext = false;
        if (same && float.IsNegativeInfinity(normalizedTime)) return;
        float nt = float.IsNegativeInfinity(normalizedTime) || !float.IsFinite(normalizedTime) ? 0f : normalizedTime;
        lp.Current.Start(state, nt * state.Length);
    }

    /// <summary>
    /// Blends <paramref name="layer"/> from its current state into <paramref name="stateName"/> over
    /// <paramref name="normalizedTransitionDuration"/> times the length of the state being left. The target starts at
    /// <paramref name="normalizedTimeOffset"/> (negative infinity: 0). Until the fade ends the current state info is
    /// still the old state and the next state info is the target. A fade into the fade's own target changes nothing;
    /// a fade during another first lands the running one.
    /// </summary>
    public void CrossFade(string stateName, float normalizedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateName, layer, out int li, out var state)) return;
        float fromLength = _layers[li].HasNext ? _layers[li].Next.State!.Length : _layers[li].Current.State?.Length ?? 0f;
        float seconds = MathF.Max(0f, float.IsFinite(normalizedTransitionDuration) ? normalizedTransitionDuration : 0f) * fromLength;
        StartFade(li, state, seconds, normalizedTimeOffset);
    }

    /// <summary>As <see cref="CrossFade"/>, with the fade given in seconds.</summary>
    public void CrossFadeInFixedTime(string stateName, float fixedTransitionDuration, int layer = -1, float normalizedTimeOffset = float.NegativeInfinity)
    {
        if (!Resolve(stateName, layer, out int li, out var state)) return;
        StartFade(li, state, MathF.Max(0f, float.IsFinite(fixedTransitionDuration) ? fixedTransitionDuration : 0f), normalizedTimeOffset);
    }

    private void StartFade(int li, AnimatorState state, float seconds, float normalizedTimeOffset)
    {
        var lp = _layers[li];
        if (lp.HasNext)
        {
            if (ReferenceEquals(lp.Next.State, state)) return;
            lp.Land();
        }
        float offset = float.IsFinite(normalizedTimeOffset) ? normalizedTimeOffset * state.Length : 0f;
        if (ReferenceEquals(lp.Current.State, state) && float.IsNegativeInfinity(normalizedTimeOffset)) return;
        if (seconds <= 0f || lp.Current.State is null)
        {
            lp.Current.Start(state, offset);
            return;
        }
        lp.Next.Start(state, offset);
        lp.HasNext = true;
        lp.FadeDuration = seconds;
        lp.FadeElapsed = 0f;
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer)
    {
        var lp = Layer(layer);
        return lp.Current.State is null ? default : lp.Current.Info(_speed);
    }

    /// <summary>The target of the running cross-fade, or an invalid info (<see cref="AnimatorStateInfo.IsValid"/> false).</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer)
    {
        var lp = Layer(layer);
        return lp.HasNext ? lp.Next.Info(_speed) : default;
    }

    public bool IsInTransition(int layer) => Layer(layer).HasNext;

    /// <summary>Evaluates the animator now by <paramref name="deltaTime"/> seconds (tests, or an animator stepped by hand while disabled).</summary>
    public void Update(float deltaTime) => Evaluate(deltaTime);

    private LayerPlayback Layer(int layer)
    {
        if ((uint)layer >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, _controller is null ? "The animator has no controller." : $"The controller has {_layers.Length} layers.");
        return _layers[layer];
    }

    private bool Resolve(string stateName, int layer, out int layerIndex, out AnimatorState state)
    {
        layerIndex = -1;
        state = null!;
        if (_controller is null)
        {
            ReportOnce("no-controller", $"Animator on '{Name}' has no controller; cannot play '{stateName}'.");
            return false;
        }
        SyncLayerCount();
        var layers = _controller.Layers;
        if (layer >= 0)
        {
            if (layer >= layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, $"The controller has {layers.Count} layers.");
            var s = layers[layer].FindState(stateName);
            if (s is null)
            {
                ReportOnce("state:" + layer + ":" + stateName, $"Animator on '{Name}': layer {layer} has no state '{stateName}'.");
                return false;
            }
            layerIndex = layer;
            state = s;
            return true;
        }
        for (int i = 0; i < layers.Count; i++)
        {
            var s = layers[i].FindState(stateName);
            if (s is null) continue;
            layerIndex = i;
            state = s;
            return true;
        }
        ReportOnce("state:" + stateName, $"Animator on '{Name}': no layer has a state '{stateName}'.");
        return false;
    }

    private void ReportOnce(string key, string message)
    {
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(key)) Log.Warning(message);
    }

    private void ResetPlayback()
    {
        if (_controller is null)
        {
            _layers = Array.Empty<LayerPlayback>();
            return;
        }
        _layers = Array.Empty<LayerPlayback>();
        SyncLayerCount();
    }

    /// <summary>Layers added to the controller after the animator got it join with their default state.</summary>
    private void SyncLayerCount()
    {
        if (_controller is null) return;
        var layers = _controller.Layers;
        if (_layers.Length == layers.Count) return;
        var grown = new LayerPlayback[layers.Count];
        Array.Copy(_layers, grown, Math.Min(_layers.Length, grown.Length));
        for (int i = _layers.Length; i < grown.Length; i++)
        {
            grown[i] = new LayerPlayback { Weight = i == 0 ? 1f : layers[i].Weight };
            if (layers[i].DefaultState is { } d) grown[i].Current.Start(d, 0f);
        }
        _layers = grown;
    }

    /// <summary>One layer's playing state and, during a cross-fade, its target.</summary>
    private sealed class LayerPlayback
    {
        public Playback Current = new();
        public Playback Next = new();
        public bool HasNext;
        public float FadeDuration;
        public float FadeElapsed;
        public float Weight;

        /// <summary>Progress of the fade; frame times summed in floats count as done a hair before the exact end.</summary>
        public float FadeWeight => FadeDuration > 0 && FadeElapsed < FadeDuration - 1e-5f ? FadeElapsed / FadeDuration : 1f;

        /// <summary>Ends the fade where the target stands: it becomes the current state.</summary>
        public void Land()
        {
            (Current, Next) = (Next, Current);
            HasNext = false;
            Next.State = null;
        }
    }

    /// <summary>A state being played: its clock in seconds, not wrapped (the clip wraps when sampled).</summary>
    private sealed class Playback
    {
        public AnimatorState? State;
        public float Time;
        public float PreviousTime;
        /// <summary>Set by a (re)start: the next evaluation shows the start time itself instead of moving on from it.</summary>
        public bool Fresh;
        public bool EventsInclusive;

        public void Start(AnimatorState state, float time)
        {
            State = state;
            Time = time;
            PreviousTime = time;
            Fresh = true;
        }

        public float NormalizedTime
        {
            get
            {
                float length = State?.Length ?? 0f;
                return length > 0 ? Time / length : Fresh ? 0f : 1f;
            }
        }

        public float ClipTime
        {
            get
            {
                float length = State?.Length ?? 0f;
                if (length <= 0) return 0f;
                if (State!.Loop)
                {
                    float t = Time % length;
                    return t < 0 ? t + length : t;
                }
                return Math.Clamp(Time, 0f, length);
            }
        }

        public AnimatorStateInfo Info(float animatorSpeed) => new(State!, NormalizedTime, State!.Speed * animatorSpeed);
    }
}
