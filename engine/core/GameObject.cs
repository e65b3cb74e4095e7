/*
 * Ties a node of the transform tree to its components, and answers component searches on the
 * object, down its children or up its parents. A new object joins a scene as a root and is
 * registered with the runtime's object registry, which later hears of components passed to
 * AddComponent. Activity has two parts: the object's own flag, and a cached hierarchy flag that
 * also needs an active parent. SetActive changes the first, and RefreshHierarchyActive carries the
 * result to components and then down the tree. Searches walk the lists afresh on each call and
 * skip destroyed components.
 */
namespace Windlark.Engine;

/// <summary>A scene object: a name, tag, layer, active flag, a transform and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// In order of addition, with the transform at index 0 from the constructor. It can hold
    /// destroyed components, so readers check IsDestroyed.
    /// </summary>
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    /// <summary>
    /// Cached so that reading it needs no walk up the parents; it must be refreshed when the
    /// object's own flag or its parent's state changes.
    /// </summary>
    private bool _activeInHierarchy = true;
    private string _tag = "Untagged";
    private int _layer;

    public GameObject() : this("GameObject") { }

    public GameObject(string name, params Type[] components) : this(name, new Transform())
    {
        foreach (var type in components) AddComponent(type);
    }

    internal GameObject(string name, Transform transform)
    {
        Name = name;
        Transform = transform;
        // The transform is attached and listed directly, not through AddComponent, so neither
        // OnAttached nor ComponentAdded is called for it here. Attaching comes before AddRoot and
        // Register, so both receive an object whose transform already knows its owner.
        Transform.Attach(this);
        ComponentList.Add(Transform);
        var runtime = EngineRuntime.Current;
        Scene = runtime.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        runtime.Objects.Register(this);
    }

    /// <summary>Creates an object whose transform is of a special kind (a rect transform for UI).</summary>
    public static GameObject CreateWith<TTransform>(string name) where TTransform : Transform, new() => new(name, new TTransform());

    public Transform Transform { get; }

    /// <summary>The scene the object belongs to (its root's scene).</summary>
    public Scene Scene { get; internal set; }

    public string Tag
    {
        get => _tag;
        // Null and empty become "Untagged", so the tag is never empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Physics and rendering layer, 0..31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative value into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends. Masks hold one bit per layer in a 32-bit int, hence
            // the limit.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        // Under an inactive parent the own flag still changes, but the refresh finds the hierarchy
        // state unchanged and notifies nobody.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void RefreshHierarchyActive()
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        // Stopping here also spares the subtree: a child switched off by its own flag is already
        // inactive when its parent goes inactive, and so are its descendants.
        if (now == _activeInHierarchy) return;
        // Stored before the callbacks and the recursion, because the children read this flag
        // through their parent.
        _activeInHierarchy = now;
        // Components react parent-first, then the children follow.
        for (int i = 0; i < ComponentList.Count; i++)
        {
            var c = ComponentList[i];
            if (!c.IsDestroyed) c.OnHierarchyActiveChanged();
        }
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.RefreshHierarchyActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T), new T());

    public Component AddComponent(Type type)
    {
        // Rejects abstract types before Activator.CreateInstance, which also needs a public
        // parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        if (type == typeof(Transform)) throw new InvalidOperationException("A game object has exactly one transform.");
        return AddComponent(type, (Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Type type, Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {type.Name} to destroyed object '{Name}'.");
        // Order matters: once attached and listed, the component can reach its object and be found
        // by GetComponent inside OnAttached. The registry is told last, after that setup has run.
        component.Attach(this);
        ComponentList.Add(component);
        component.OnAttached();
        EngineRuntime.Current.Objects.ComponentAdded(component);
        return component;
    }

    /// <summary>
    /// T may be an interface as well as a component class; with several matches the earliest added
    /// wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        // Earlier contents of the caller's list are dropped, so one list can be reused between
        // calls.
        results.Clear();
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole branch, since its descendants are
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            // Depth-first: a match deep under the first child is returned before one directly on
            // the second child.
            var found = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Appends to the one list shared by the recursion, giving the object's own components first,
    /// then each child's branch in order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (int i = 0; i < ComponentList.Count; i++)
        {
            if (ComponentList[i] is T t && !ComponentList[i].IsDestroyed) list.Add(t);
        }
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at the object itself and climbs to the root, whether or not the objects are
        // active.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Finds an active object by name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.Current.Objects.FindActiveByName(name);

    /// <summary>Finds an active object by tag in the loaded scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag) => EngineRuntime.Current.Objects.FindActiveByTag(tag);

    /// <summary>Every live component of type <typeparamref name="T"/> on active objects.</summary>
    public static T[] FindObjectsOfType<T>() where T : class => EngineRuntime.Current.Objects.FindComponents<T>();

    /// <summary>The first live component of type <typeparamref name="T"/> on an active object, as <see cref="FindObjectsOfType{T}"/> lists them; null for none.</summary>
    public static T? FindObjectOfType<T>() where T : class => EngineRuntime.Current.Objects.FindComponent<T>();
}
