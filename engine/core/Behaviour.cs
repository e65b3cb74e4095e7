using System.Reflection;

namespace Windlark.Engine;

/// <summary>
/// A component with an enabled flag and the life-cycle callbacks of the frame loop.
/// </summary>
/// <remarks>
/// Callbacks: <c>Awake</c> (creation), <c>OnEnable</c>, <c>Start</c> (before the first frame it takes part in),
/// <c>FixedUpdate</c> (every physics step), <c>Update</c>, <c>LateUpdate</c>, <c>OnDisable</c>, <c>OnDestroy</c>,
/// contact callbacks, and the editor hooks <c>Reset</c> / <c>OnValidate</c> which scene builders call.
/// Only callbacks a type actually overrides are scheduled, so an empty behaviour costs nothing per frame; nor does a
/// <see cref="DrawOnlyAttribute">draw-only</see> one where nothing draws.
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCallbackDone;
    internal bool WakeQueued;
    internal CallbackMask Callbacks;

    /// <summary>Wakes before the other behaviours of a scene-building batch (lifetime scopes, which inject into them).</summary>
    internal virtual bool WakesEarly => false;
    private CancellationTokenSource? _destroyCts;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            EngineRuntime.Current.Objects.RefreshEnabledState(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Cancelled when the behaviour is destroyed; frame-loop tasks bound to the behaviour use it.</summary>
    public CancellationToken DestroyCancellationToken
    {
        get
        {
            if (IsDestroyed) return new CancellationToken(true);
            _destroyCts ??= new CancellationTokenSource();
            return _destroyCts.Token;
        }
    }

    internal override void OnTornDown()
    {
        _destroyCts?.Cancel();
        _destroyCts?.Dispose();
        _destroyCts = null;
    }

    internal override void OnHierarchyActiveChanged() => EngineRuntime.Current.Objects.RefreshEnabledState(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Editor hook: the component was added or reset. Scene builders call it as an editor would.</summary>
    protected internal virtual void Reset() { }

    /// <summary>Editor hook: the component's settings were edited. Scene builders call it after configuring.</summary>
    protected internal virtual void OnValidate() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Runs <paramref name="routine"/> on the frame loop until it ends, the behaviour is disabled or destroyed.</summary>
    public Coroutine StartCoroutine(System.Collections.IEnumerator routine) => EngineRuntime.Current.Coroutines.Start(this, routine);

    /// <summary>
    /// Starts a coroutine as <see cref="StartCoroutine"/> does, for one nobody waits for or stops by handle: without a
    /// handle, its bookkeeping is reused after it ends, so starting one often allocates nothing.
    /// </summary>
    public void RunCoroutine(System.Collections.IEnumerator routine) => EngineRuntime.Current.Coroutines.Run(this, routine);

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is not null) EngineRuntime.Current.Coroutines.Stop(coroutine);
    }

    public void StopAllCoroutines() => EngineRuntime.Current.Coroutines.StopAll(this);

    [Flags]
    internal enum CallbackMask
    {
        None = 0,
        Update = 1,
        FixedUpdate = 2,
        LateUpdate = 4,
        Contacts = 8,
        /// <summary>The type is <see cref="DrawOnlyAttribute">draw-only</see>.</summary>
        DrawOnly = 16,
        Frame = Update | FixedUpdate | LateUpdate,
    }

    private static readonly Dictionary<Type, CallbackMask> s_masks = new();

    internal static CallbackMask MaskFor(Type type)
    {
        lock (s_masks)
        {
            if (s_masks.TryGetValue(type, out var mask)) return mask;
            mask = CallbackMask.None;
            if (Overrides(type, nameof(Update))) mask |= CallbackMask.Update;
            if (Overrides(type, nameof(FixedUpdate))) mask |= CallbackMask.FixedUpdate;
            if (Overrides(type, nameof(LateUpdate))) mask |= CallbackMask.LateUpdate;
            foreach (var name in new[] { nameof(OnTriggerEnter), nameof(OnTriggerStay), nameof(OnTriggerExit), nameof(OnCollisionEnter), nameof(OnCollisionStay), nameof(OnCollisionExit) })
            {
                if (OverridesAny(type, name)) mask |= CallbackMask.Contacts;
            }
            if (type.IsDefined(typeof(DrawOnlyAttribute), inherit: true)) mask |= CallbackMask.DrawOnly;
            s_masks[type] = mask;
            return mask;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }

    private static bool OverridesAny(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.Name == name && m.DeclaringType != typeof(Behaviour)) return true;
        }
        return false;
    }
}
