using System.Reflection;
using System.Runtime.ExceptionServices;
using Microsoft.Extensions.DependencyInjection;

namespace Windlark.Engine;

/// <summary>
/// A scene's container: subclass it, register in <see cref="Configure"/>, and put it on a scene object.
/// </summary>
/// <remarks>
/// <para>
/// The scope builds in its <c>Awake</c> (scopes wake before the other components of a scene-building batch), then fills
/// the [Inject] members of its registered components and of every component under <see cref="AutoInjectGameObjects"/>,
/// builds its entry points and calls their <see cref="IInitializable.Initialize"/> at once, in registration order. So
/// entry points are initialised as the scene loads, before the scene's first frame. <see cref="IStartable.Start"/> runs
/// in the scope's <c>Start</c>, <see cref="ITickable.Tick"/> in its <c>Update</c>. When the scope's object is destroyed
/// (a scene load replacing the scene included), everything the container built that is <see cref="IDisposable"/> is
/// disposed, newest first. Given instances and components are not disposed; they belong to whoever made them.
/// </para>
/// <para>
/// Build a scope inside <see cref="SceneBuilding.Batch"/> (scene builders are batches) so that the fields set after
/// <c>AddComponent</c> (<see cref="Parent"/>, <see cref="AutoInjectGameObjects"/>) are in place when it builds.
/// A type the scope does not register is looked for in <see cref="Parent"/> and its parents. Main thread only.
/// </para>
/// </remarks>
public class LifetimeScope : Behaviour
{
    /// <summary>Objects (and their children, inactive ones included) whose components get their [Inject] members filled.</summary>
    public List<GameObject> AutoInjectGameObjects = new();

    /// <summary>Where types not registered here are resolved from; optional.</summary>
    public LifetimeScope? Parent;

    private ServiceProvider? _root;
    private IServiceProvider? _services;
    private readonly HashSet<Type> _resolvable = new();
    private readonly List<IDisposable> _owned = new();
    private readonly List<Registration> _constructing = new();
    private IStartable[] _startables = Array.Empty<IStartable>();
    private ITickable[] _tickables = Array.Empty<ITickable>();
    private bool _building;

    private static readonly Dictionary<Type, InjectionPlan> s_plans = new();

    internal override bool WakesEarly => true;

    public bool IsBuilt => _services is not null;

    /// <summary>The built container (after <c>Awake</c>).</summary>
    public IServiceProvider Services => _services ?? throw new InvalidOperationException($"The lifetime scope '{Name}' has not been built yet; it builds in its Awake.");

    /// <summary>Registers what the scope provides. Called once, as the scope builds.</summary>
    protected virtual void Configure(IContainerBuilder builder) { }

    protected internal sealed override void Awake()
    {
        try
        {
            Build();
        }
        catch (Exception e)
        {
            Log.Error($"Lifetime scope '{Name}' ({GetType().Name}) failed to build: {e.Message}{Environment.NewLine}{e}");
        }
    }

    protected internal sealed override void Start()
    {
        foreach (var s in _startables) Guarded(s, "Start", s.Start);
    }

    protected internal sealed override void Update()
    {
        var tickables = _tickables;
        for (int i = 0; i < tickables.Length; i++)
        {
            try
            {
                tickables[i].Tick();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    protected internal sealed override void OnDestroy()
    {
        _startables = Array.Empty<IStartable>();
        _tickables = Array.Empty<ITickable>();
        for (int i = _owned.Count - 1; i >= 0; i--)
        {
            var d = _owned[i];
            Guarded(d, "Dispose", d.Dispose);
        }
        _owned.Clear();
        _services = null;
        // The container itself is not disposed: everything it made that needs disposing is in _owned, and disposing it
        // would dispose a second time what it handed out under more than one type.
        _root = null;
    }

    /// <summary>Builds the container if it is not built yet; <c>Awake</c> calls it.</summary>
    public void Build()
    {
        if (IsBuilt || _building) return;
        if (IsDestroyed) throw new InvalidOperationException($"The lifetime scope '{Name}' is destroyed.");
        _building = true;
        try
        {
            if (Parent is { IsBuilt: false, IsDestroyed: false } p) p.Build();
            var builder = new ContainerBuilder();
            Configure(builder);
            var services = builder.Services;
            foreach (var d in services) _resolvable.Add(d.ServiceType);
            AddSelf(services, typeof(LifetimeScope));
            AddSelf(services, GetType());
            foreach (var r in builder.Registrations) Describe(services, r);
            ForwardParent(services);

            _root = services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = false, ValidateOnBuild = false });
            _services = _root.CreateScope().ServiceProvider;

            foreach (var r in builder.Registrations)
            {
                if (r.IsComponent) Inject(r.Instance!);
            }
            foreach (var go in AutoInjectGameObjects)
            {
                if (go is not null && !go.IsDestroyed) InjectGameObject(go);
            }

            var entryPoints = new List<object>();
            foreach (var r in builder.Registrations)
            {
                if (r.IsEntryPoint) entryPoints.Add(_services.GetRequiredKeyedService(r.ImplementationType, r));
            }
            _startables = entryPoints.OfType<IStartable>().ToArray();
            _tickables = entryPoints.OfType<ITickable>().ToArray();
            foreach (var e in entryPoints)
            {
                if (e is IInitializable i) Guarded(e, "Initialize", i.Initialize);
            }
        }
        catch
        {
            // Undo a half-made build: what was constructed is disposed and the scope reads as not built.
            _startables = Array.Empty<IStartable>();
            _tickables = Array.Empty<ITickable>();
            for (int i = _owned.Count - 1; i >= 0; i--) Guarded(_owned[i], "Dispose", _owned[i].Dispose);
            _owned.Clear();
            _services = null;
            _root = null;
            _resolvable.Clear();
            throw;
        }
        finally
        {
            _building = false;
        }
    }

    public T Resolve<T>() where T : class => (T)Resolve(typeof(T));

    public object Resolve(Type type)
    {
        var found = Services.GetService(type);
        return found ?? throw Missing(type, $"Resolve<{TypeName(type)}>()");
    }

    public bool TryResolve<T>(out T? value) where T : class
    {
        value = Services.GetService(typeof(T)) as T;
        return value is not null;
    }

    /// <summary>Fills the [Inject] methods, fields and properties of <paramref name="target"/> from this scope.</summary>
    public void Inject(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var plan = PlanFor(target.GetType());
        if (plan.IsEmpty) return;
        var sp = Services;
        string owner = target is Component c ? $"{TypeName(target.GetType())} on '{c.Name}'" : TypeName(target.GetType());
        foreach (var f in plan.Fields) f.SetValue(target, Require(sp, f.FieldType, $"field '{f.Name}' of {owner}"));
        foreach (var p in plan.Properties) p.SetValue(target, Require(sp, p.PropertyType, $"property '{p.Name}' of {owner}"));
        foreach (var m in plan.Methods)
        {
            var args = ResolveParameters(sp, m.GetParameters(), $"{m.Name}() of {owner}");
            Invoke(() => m.Invoke(target, args));
        }
    }

    /// <summary>Injects every component of <paramref name="root"/> and its children, inactive ones included.</summary>
    public void InjectGameObject(GameObject root)
    {
        foreach (var c in root.GetComponentsInChildren<Component>(includeInactive: true))
        {
            if (c is not LifetimeScope) Inject(c);
        }
    }

    private void AddSelf(IServiceCollection services, Type type)
    {
        if (_resolvable.Add(type)) services.AddSingleton(type, this);
    }

    private void Describe(IServiceCollection services, Registration r)
    {
        if (r.Instance is { } instance)
        {
            foreach (var t in r.ServiceTypes)
            {
                services.AddSingleton(t, instance);
                _resolvable.Add(t);
            }
            return;
        }
        var lifetime = r.Lifetime switch
        {
            Lifetime.Transient => ServiceLifetime.Transient,
            _ => ServiceLifetime.Scoped,
        };
        var impl = r.ImplementationType;
        // One keyed description builds the object; every type it is resolvable as forwards to it, so they share an instance.
        services.Add(new ServiceDescriptor(impl, r, (sp, _) => Construct(sp, r), lifetime));
        foreach (var t in r.ServiceTypes)
        {
            services.Add(new ServiceDescriptor(t, sp => sp.GetRequiredKeyedService(impl, r), lifetime));
            _resolvable.Add(t);
        }
    }

    private void ForwardParent(IServiceCollection services)
    {
        if (Parent is not { IsBuilt: true } parent) return;
        foreach (var t in parent._resolvable)
        {
            if (!_resolvable.Add(t)) continue;
            services.AddTransient(t, _ => parent.Services.GetService(t) ?? throw Missing(t, $"the parent scope '{parent.Name}'"));
        }
    }

    private object Construct(IServiceProvider sp, Registration r)
    {
        var impl = r.ImplementationType;
        if (_constructing.Contains(r))
        {
            var chain = string.Join(" → ", _constructing.Select(c => TypeName(c.ImplementationType))) + " → " + TypeName(impl);
            throw new DependencyResolutionException($"Lifetime scope '{Name}': circular dependency {chain}.", impl, chain);
        }
        _constructing.Add(r);
        try
        {
            var ctor = PickConstructor(impl);
            var args = ResolveParameters(sp, ctor.GetParameters(), $"the constructor of {TypeName(impl)}");
            var instance = Invoke(() => ctor.Invoke(args));
            if (!PlanFor(impl).IsEmpty) Inject(instance);
            if (instance is IDisposable d) _owned.Add(d);
            return instance;
        }
        finally
        {
            _constructing.Remove(r);
        }
    }

    private static ConstructorInfo PickConstructor(Type impl)
    {
        var ctors = impl.GetConstructors(BindingFlags.Instance | BindingFlags.Public);
        if (ctors.Length == 0) throw new InvalidOperationException($"{TypeName(impl)} has no public constructor for the container to call.");
        var marked = ctors.FirstOrDefault(c => c.IsDefined(typeof(InjectAttribute), false));
        return marked ?? ctors.OrderByDescending(c => c.GetParameters().Length).First();
    }

    private object?[] ResolveParameters(IServiceProvider sp, ParameterInfo[] parameters, string where)
    {
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var value = sp.GetService(p.ParameterType);
            if (value is null)
            {
                if (!p.HasDefaultValue) throw Missing(p.ParameterType, $"parameter '{p.Name}' of {where}");
                value = p.DefaultValue;
            }
            args[i] = value;
        }
        return args;
    }

    private object Require(IServiceProvider sp, Type type, string requestedBy) => sp.GetService(type) ?? throw Missing(type, requestedBy);

    private DependencyResolutionException Missing(Type type, string requestedBy)
    {
        string where = Parent is null ? "in this scope" : "in this scope or its parents";
        return new DependencyResolutionException(
            $"Lifetime scope '{Name}' ({GetType().Name}): {TypeName(type)} is not registered {where}; it is asked for by {requestedBy}.",
            type, requestedBy);
    }

    private static object Invoke(Func<object?> call)
    {
        try
        {
            return call()!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            ExceptionDispatchInfo.Capture(e.InnerException).Throw();
            throw;
        }
    }

    private void Guarded(object target, string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error($"Lifetime scope '{Name}': {what} of {TypeName(target.GetType())} failed: {e}");
        }
    }

    internal static string TypeName(Type t)
    {
        if (!t.IsGenericType) return t.Name;
        var name = t.Name[..t.Name.IndexOf('`')];
        return $"{name}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>";
    }

    private static InjectionPlan PlanFor(Type type)
    {
        lock (s_plans)
        {
            if (s_plans.TryGetValue(type, out var plan)) return plan;
            var methods = new List<MethodInfo>();
            var fields = new List<FieldInfo>();
            var properties = new List<PropertyInfo>();
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Base types first, so a base class's dependencies are in place when a derived [Inject] method runs.
            var chain = new Stack<Type>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(flags)) if (f.IsDefined(typeof(InjectAttribute), false)) fields.Add(f);
                foreach (var p in t.GetProperties(flags)) if (p.IsDefined(typeof(InjectAttribute), false) && p.CanWrite) properties.Add(p);
                foreach (var m in t.GetMethods(flags)) if (m.IsDefined(typeof(InjectAttribute), false)) methods.Add(m);
            }
            plan = new InjectionPlan(fields.ToArray(), properties.ToArray(), methods.ToArray());
            s_plans[type] = plan;
            return plan;
        }
    }

    private sealed record InjectionPlan(FieldInfo[] Fields, PropertyInfo[] Properties, MethodInfo[] Methods)
    {
        public bool IsEmpty => Fields.Length == 0 && Properties.Length == 0 && Methods.Length == 0;
    }
}
