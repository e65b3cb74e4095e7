namespace Windlark.Engine;

/// <summary>
/// One running engine: clock, input, objects, scenes, the frame loop and the subsystems that plug into it.
/// </summary>
/// <remarks>
/// There is one current runtime per process (the engine is single-threaded, like the game). Hosts create it;
/// tests create a fresh one per test through the headless host. Everything runs on the thread that created it, or on
/// the one it was handed to (<see cref="MoveToCurrentThread"/>).
/// </remarks>
public sealed class EngineRuntime : IDisposable
{
    private static EngineRuntime? s_current;
    private readonly Dictionary<Type, object> _systems = new();
    private readonly List<IFixedStepSystem> _fixedSystems = new();
    private readonly List<IFrameSystem> _frameSystems = new();

    public static EngineRuntime Current => s_current ?? throw new InvalidOperationException("No engine runtime is running. Start a host first.");

    public static bool HasCurrent => s_current is not null;

    internal TimeState Time { get; } = new();

    /// <summary>
    /// The wall clock in seconds, for hosts that run on real time (a window); null keeps simulated real time, each frame's full length.
    /// </summary>
    public Func<double>? RealClock
    {
        get => Time.RealClock;
        set => Time.RealClock = value;
    }
    internal InputState Input { get; }
    internal ObjectRegistry Objects { get; }
    internal SceneRegistry Scenes { get; }
    internal CoroutineScheduler Coroutines { get; }
    internal FrameTaskScheduler Tasks { get; }
    internal MainLoopSynchronizationContext SyncContext { get; }

    /// <summary>R3 frame provider ticked once per frame after <c>Update</c>.</summary>
    public EngineFrameProvider UpdateFrameProvider { get; }

    /// <summary>R3 frame provider ticked once per physics step, before <c>FixedUpdate</c>.</summary>
    public EngineFrameProvider FixedStepFrameProvider { get; }

    /// <summary>Scaled game time for R3 timers (stands still at time scale 0).</summary>
    public EngineTimeProvider ScaledTimeProvider { get; }

    /// <summary>Unscaled frame time for R3 timers.</summary>
    public EngineTimeProvider UnscaledTimeProvider { get; }

    /// <param name="input">What the runtime reads as the player's input.</param>
    /// <param name="isDrawn">Whether a renderer draws the frames (see <see cref="IsDrawn"/>).</param>
    public EngineRuntime(IInputSource input, bool isDrawn = false)
    {
        IsDrawn = isDrawn;
        s_current?.Dispose();
        s_current = this;
        Application.ResetForNewRuntime();
        Input = new InputState(input);
        Objects = new ObjectRegistry(this);
        Scenes = new SceneRegistry(this);
        Coroutines = new CoroutineScheduler(this);
        Tasks = new FrameTaskScheduler(this);
        SyncContext = new MainLoopSynchronizationContext(Environment.CurrentManagedThreadId);
        SynchronizationContext.SetSynchronizationContext(SyncContext);
        UpdateFrameProvider = new EngineFrameProvider(() => Time.FrameCount);
        FixedStepFrameProvider = new EngineFrameProvider(() => Time.FrameCount);
        ScaledTimeProvider = new EngineTimeProvider(() => Time.Time);
        UnscaledTimeProvider = new EngineTimeProvider(() => Time.UnscaledTime);
        ReactiveBridge.Install(this);
    }

    public bool IsDisposed { get; private set; }

    /// <summary>Whether the calling thread is the one that runs this runtime's frames.</summary>
    public bool IsMainThread => SyncContext.IsMainThread;

    /// <summary>
    /// Hands the runtime to the calling thread, which runs its frames from now on: continuations captured on the thread
    /// that built it (the SDK chain's awaits) run in this thread's frames. For a host that builds the runtime on a worker
    /// while its own thread opens the window; the worker must be done with it and joined first, and no longer runs it.
    /// </summary>
    public void MoveToCurrentThread()
    {
        ObjectDisposedException.ThrowIf(IsDisposed, this);
        SyncContext.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(SyncContext);
    }

    /// <summary>
    /// Whether a renderer draws this runtime's frames, fixed for its life. Where nothing draws (a headless host), what
    /// only feeds the picture does no work: behaviours marked <see cref="DrawOnlyAttribute"/> get no per-frame calls and
    /// particle systems emit nothing, so a simulation pays only for the game.
    /// </summary>
    public bool IsDrawn { get; }

    /// <summary>When set, every frame charges what each part of the loop allocated to it; null (the default) costs nothing.</summary>
    public AllocationCounter? AllocationCounter { get; set; }

    /// <summary>The subsystem service of type <typeparamref name="T"/>, created on first use and hooked into the loop.</summary>
    public T GetSystem<T>() where T : class, new()
    {
        if (_systems.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _systems[typeof(T)] = created;
        if (created is IFixedStepSystem f) Insert(_fixedSystems, f);
        if (created is IFrameSystem fr) Insert(_frameSystems, fr);
        return created;
    }

    public T? FindSystem<T>() where T : class => _systems.TryGetValue(typeof(T), out var s) ? (T)s : null;

    private static void Insert<TSys>(List<TSys> list, TSys sys) where TSys : IEngineSystem
    {
        int i = 0;
        while (i < list.Count && list[i].Order <= sys.Order) i++;
        list.Insert(i, sys);
    }

    internal IReadOnlyList<IFixedStepSystem> FixedSystems => _fixedSystems;
    internal IReadOnlyList<IFrameSystem> FrameSystems => _frameSystems;

    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds (see the frame order in <see cref="FrameLoop"/>).</summary>
    public void RunFrame(float unscaledDeltaTime)
    {
        CrashReporter.ThrowIfFailed();
        FrameLoop.Run(this, unscaledDeltaTime);
    }

    /// <summary>Raises the quit hook, destroys every object and releases the subsystems.</summary>
    public void Shutdown()
    {
        if (IsDisposed) return;
        Application.RaiseQuitting();
        Dispose();
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        try
        {
            Objects.DestroyAll();
            Tasks.CancelAll();
        }
        finally
        {
            foreach (var s in _systems.Values) (s as IDisposable)?.Dispose();
            _systems.Clear();
            ReactiveBridge.Uninstall(this);
            if (ReferenceEquals(SynchronizationContext.Current, SyncContext)) SynchronizationContext.SetSynchronizationContext(null);
            if (ReferenceEquals(s_current, this)) s_current = null;
        }
    }
}
