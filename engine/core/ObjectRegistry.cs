namespace Windlark.Engine;

/// <summary>Owns the life cycle of scene objects: waking, enabling, the update lists and destruction.</summary>
internal sealed class ObjectRegistry
{
    private readonly EngineRuntime _runtime;
    private readonly List<GameObject> _objects = new();
    // Both with room for what a screen shown for the first time queues (its every behaviour): the two take turns, so
    // the one a scene's start has grown is not always the one that a later first show fills.
    private List<Behaviour> _pendingStart = new(256);
    private List<Behaviour> _startingNow = new(256);
    private List<EngineObject> _pendingDestroy = new();
    private List<EngineObject> _destroyingNow = new();
    private readonly List<(EngineObject Obj, double At)> _timedDestroy = new();
    private readonly List<(Component Component, bool EditorHooks)> _batchQueue = new();
    private readonly Stack<bool> _batchHooks = new();

    public readonly BehaviourList UpdateList = new();
    public readonly BehaviourList FixedUpdateList = new();
    public readonly BehaviourList LateUpdateList = new();

    public ObjectRegistry(EngineRuntime runtime) => _runtime = runtime;

    public bool InBatch => _batchHooks.Count > 0;

    public IReadOnlyList<GameObject> AllObjects => _objects;

    public void Register(GameObject go) => _objects.Add(go);

    /// <summary>Queues waking until the returned scope ends; <paramref name="editorHooks"/> also calls Reset and OnValidate.</summary>
    public IDisposable BeginBatch(bool editorHooks)
    {
        _batchHooks.Push(editorHooks);
        return new BatchScope(this);
    }

    private sealed class BatchScope(ObjectRegistry owner) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndBatch();
        }
    }

    private void EndBatch()
    {
        _batchHooks.Pop();
        if (_batchHooks.Count > 0) return;
        var queued = _batchQueue.ToArray();
        _batchQueue.Clear();
        foreach (var (c, hooks) in queued)
        {
            if (hooks && c is Behaviour b && !c.IsDestroyed) Guard(b, static x => x.OnValidate());
        }
        foreach (var (c, _) in queued)
        {
            if (c is Behaviour b) b.WakeQueued = false;
        }
        // Before anything wakes, so a forgotten wire fails here by name rather than as a null in a later frame.
        SceneReferenceCheck.ThrowIfUnset(queued);
        // Scopes wake first so that what they inject is in place when the rest of the batch wakes.
        foreach (var (c, _) in queued)
        {
            if (c is Behaviour { WakesEarly: true } b && !c.IsDestroyed) RefreshEnabledState(b);
        }
        foreach (var (c, _) in queued)
        {
            if (c is Behaviour { WakesEarly: false } b && !c.IsDestroyed) RefreshEnabledState(b);
        }
    }

    public void ComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Callbacks = Behaviour.MaskFor(b.GetType());
        if ((b.Callbacks & Behaviour.CallbackMask.DrawOnly) != 0 && !_runtime.IsDrawn) b.Callbacks &= ~Behaviour.CallbackMask.Frame;
        if (_batchHooks.Count > 0)
        {
            bool hooks = _batchHooks.Peek();
            b.WakeQueued = true;
            _batchQueue.Add((c, hooks));
            if (hooks) Guard(b, static x => x.Reset());
            return;
        }
        RefreshEnabledState(b);
    }

    /// <summary>Brings a behaviour's callbacks in line with its enabled flag and its object's activity.</summary>
    public void RefreshEnabledState(Behaviour b)
    {
        if (b.IsDestroyed || b.WakeQueued) return;
        var go = b.GameObject;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Guard(b, static x => x.Awake());
            if (b.IsDestroyed) return;
        }
        bool shouldRun = b.Enabled && go.ActiveInHierarchy && !b.IsDestroyed;
        if (shouldRun && !b.EnabledCallbackDone)
        {
            b.EnabledCallbackDone = true;
            Guard(b, static x => x.OnEnable());
            if (b.IsDestroyed || !b.EnabledCallbackDone) return;
            AddToLists(b);
            if (!b.Started && !_pendingStart.Contains(b)) _pendingStart.Add(b);
        }
        else if (!shouldRun && b.EnabledCallbackDone)
        {
            b.EnabledCallbackDone = false;
            RemoveFromLists(b);
            if (!go.ActiveInHierarchy) _runtime.Coroutines.StopAll(b);
            Guard(b, static x => x.OnDisable());
        }
    }

    private void AddToLists(Behaviour b)
    {
        if ((b.Callbacks & Behaviour.CallbackMask.Update) != 0) UpdateList.Add(b);
        if ((b.Callbacks & Behaviour.CallbackMask.FixedUpdate) != 0) FixedUpdateList.Add(b);
        if ((b.Callbacks & Behaviour.CallbackMask.LateUpdate) != 0) LateUpdateList.Add(b);
    }

    private void RemoveFromLists(Behaviour b)
    {
        if ((b.Callbacks & Behaviour.CallbackMask.Update) != 0) UpdateList.Remove(b);
        if ((b.Callbacks & Behaviour.CallbackMask.FixedUpdate) != 0) FixedUpdateList.Remove(b);
        if ((b.Callbacks & Behaviour.CallbackMask.LateUpdate) != 0) LateUpdateList.Remove(b);
    }

    /// <summary>Runs <c>Start</c> of every enabled behaviour that has not started yet.</summary>
    public void RunPendingStarts()
    {
        // Two lists swapped rather than copied: a Start may enable more behaviours, which join the next round.
        while (_pendingStart.Count > 0)
        {
            (_pendingStart, _startingNow) = (_startingNow, _pendingStart);
            for (int i = 0; i < _startingNow.Count; i++)
            {
                var b = _startingNow[i];
                if (b.IsDestroyed || b.Started || !b.EnabledCallbackDone) continue;
                b.Started = true;
                Guard(b, static x => x.Start());
            }
            _startingNow.Clear();
        }
    }

    public void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            _timedDestroy.Add((obj, _runtime.Time.Time + delay));
            return;
        }
        if (obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _pendingDestroy.Add(obj);
    }

    public void ProcessDestroys()
    {
        if (_timedDestroy.Count > 0)
        {
            double now = _runtime.Time.Time;
            for (int i = _timedDestroy.Count - 1; i >= 0; i--)
            {
                if (TimeState.IsDue(now, _timedDestroy[i].At))
                {
                    var obj = _timedDestroy[i].Obj;
                    _timedDestroy.RemoveAt(i);
                    RequestDestroy(obj, 0);
                }
            }
        }
        while (_pendingDestroy.Count > 0)
        {
            (_pendingDestroy, _destroyingNow) = (_destroyingNow, _pendingDestroy);
            for (int i = 0; i < _destroyingNow.Count; i++) DestroyNow(_destroyingNow[i]);
            _destroyingNow.Clear();
        }
    }

    /// <summary>Forgets queued and timed destructions of objects already gone (an unloaded scene's, for one).</summary>
    public void DropDestroyedPending()
    {
        _pendingDestroy.RemoveAll(o => o.IsDestroyed);
        _timedDestroy.RemoveAll(t => t.Obj.IsDestroyed);
    }

    public void DestroyNow(EngineObject obj)
    {
        // TearingDown: a callback of the object being destroyed may ask for its destruction again.
        if (obj.IsDestroyed || obj.TearingDown) return;
        switch (obj)
        {
            case GameObject go:
                DestroyGameObject(go);
                break;
            case Transform:
                throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
            case Component c:
                DestroyComponent(c);
                break;
        }
    }

    private void DestroyGameObject(GameObject go)
    {
        go.TearingDown = true;
        // Disable the whole subtree first, then tear it down parent first.
        DisableSubtree(go);
        TearDownSubtree(go);
        go.Transform.DetachForDestroy();
    }

    private void DisableSubtree(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour { EnabledCallbackDone: true } b)
            {
                b.EnabledCallbackDone = false;
                RemoveFromLists(b);
                Guard(b, static x => x.OnDisable());
            }
        }
        foreach (var child in go.Transform.Children.ToArray()) DisableSubtree(child.GameObject);
    }

    private void TearDownSubtree(GameObject go)
    {
        go.TearingDown = true;
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c.IsDestroyed) continue;
            c.TearingDown = true;
            if (c is Behaviour b)
            {
                _runtime.Coroutines.StopAll(b);
                if (b.Awoken) Guard(b, static x => x.OnDestroy());
            }
            c.IsDestroyed = true;
            Guard(c, static x => x.OnTornDown());
        }
        foreach (var child in go.Transform.Children.ToArray()) TearDownSubtree(child.GameObject);
        go.IsDestroyed = true;
        _objects.Remove(go);
    }

    private void DestroyComponent(Component c)
    {
        c.TearingDown = true;
        if (c is Behaviour b)
        {
            if (b.EnabledCallbackDone)
            {
                b.EnabledCallbackDone = false;
                RemoveFromLists(b);
                Guard(b, static x => x.OnDisable());
            }
            _runtime.Coroutines.StopAll(b);
            if (b.Awoken) Guard(b, static x => x.OnDestroy());
        }
        c.IsDestroyed = true;
        Guard(c, static x => x.OnTornDown());
        if (!c.GameObject.IsDestroyed) c.GameObject.ComponentList.Remove(c);
    }

    public GameObject? FindActive(Func<GameObject, bool> predicate)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && predicate(o)) return o;
        }
        return null;
    }

    public GameObject? FindActiveByName(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    public GameObject? FindActiveByTag(string tag)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.CompareTag(tag)) return o;
        }
        return null;
    }

    public T[] FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is T t && !c.IsDestroyed) list.Add(t);
            }
        }
        return list.ToArray();
    }

    /// <summary>The first of <see cref="FindComponents{T}"/>, found without making the list: a screen's first show looks its services up.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is T t && !c.IsDestroyed) return t;
            }
        }
        return null;
    }

    /// <summary>Destroys everything, persistent objects included (host shutdown).</summary>
    public void DestroyAll()
    {
        foreach (var o in _objects.ToArray())
        {
            if (!o.IsDestroyed && o.Transform.Parent is null) DestroyNow(o);
        }
    }

    // The target goes in apart from a static call, so that no delegate is made per call: objects are shown and
    // hidden in steady play.
    private static void Guard<T>(T target, Action<T> call)
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
