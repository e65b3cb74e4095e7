namespace Windlark.Engine;

internal sealed class SceneRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private int _nextHandle = 1;

    public SceneRegistry(EngineRuntime runtime)
    {
        _runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", 0);
        Active = new Scene("Untitled", _nextHandle++);
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Where new root objects go: the scene being built, or the active scene.</summary>
    public Scene SceneForNewObjects => _building ?? Active;

    private Scene? _building;

    public event Action<Scene>? Loaded;

    public void Register(string name, Action<Scene> builder) => _builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void RequestLoad(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        _pendingLoad = name;
    }

    public void ProcessPendingLoad()
    {
        if (_pendingLoad is null) return;
        var name = _pendingLoad;
        _pendingLoad = null;
        try
        {
            LoadNow(name);
        }
        catch (Exception e)
        {
            // A broken scene builder must not stop the frame loop; what it built so far stays, and the log says why.
            Log.Error($"Scene '{name}' failed to load: {e}");
        }
    }

    public void LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var old = Active;
        // OnDestroy handlers may make new objects in the old scene; those go too.
        for (int round = 0; round < 16 && old.RootObjects.Count > 0; round++)
        {
            foreach (var root in old.RootObjects.ToArray()) _runtime.Objects.DestroyNow(root);
        }
        old.IsLoaded = false;
        _runtime.Objects.DropDestroyedPending();

        var scene = new Scene(name, _nextHandle++);
        Active = scene;
        _building = scene;
        try
        {
            using (_runtime.Objects.BeginBatch(editorHooks: true))
            {
                builder(scene);
            }
        }
        finally
        {
            _building = null;
        }
        PrepareAnimators(scene);
        Log.Info($"Scene loaded: {name}");
        if (Loaded is { } loaded)
        {
            foreach (var handler in loaded.GetInvocationList())
            {
                try
                {
                    ((Action<Scene>)handler)(scene);
                }
                catch (Exception e)
                {
                    Log.Exception(e);
                }
            }
        }
    }

    /// <summary>
    /// Binds the scene's animators, hidden ones too, once it is built: the clips made while it was built would have
    /// them bind at their first evaluation, which for one first shown in play (a tutorial, a board's flash) is a frame
    /// of play.
    /// </summary>
    private static void PrepareAnimators(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.IsDestroyed) continue;
            foreach (var animator in root.GetComponentsInChildren<Animator>(includeInactive: true)) animator.Prepare();
        }
    }

    public void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent) return;
        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
        root.Transform.SetSceneRecursive(Persistent);
    }
}
