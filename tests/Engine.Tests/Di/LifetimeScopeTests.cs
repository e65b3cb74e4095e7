/*
 * Exercises dependency injection through lifetime scopes: registration, lifetimes, entry point
 * callbacks, component injection, parent scopes and error messages. GameScope supplies a standard
 * set of registrations and runs Extra after them, so a test can add or override some. Scopes are
 * made inside a SceneBuilding batch so that their fields are set before they wake and build their
 * container. The entry points write their calls into the scope's History, which tests compare with
 * an exact sequence.
 */
using Xunit;

namespace Windlark.Engine.Tests.Di;

public sealed class LifetimeScopeTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    public interface IClock
    {
        float Now { get; }
    }

    public sealed class FixedClock : IClock
    {
        public float Now => 42f;
    }

    public interface IScore
    {
        int Points { get; set; }
    }

    public sealed class Score : IScore
    {
        public int Points { get; set; }
    }

    public sealed class Settings
    {
        public string Difficulty = "normal";
    }

    public sealed class History
    {
        public readonly List<string> Calls = new();
    }

    /// <summary>An entry point that records its life into the shared history.</summary>
    public abstract class RecordingEntryPoint(History history, string name) : IInitializable, IStartable, ITickable, IDisposable
    {
        public int Ticks;
        /// <summary>
        /// The frame count is recorded with the call so that tests can tell at which frame a scope
        /// was built.
        /// </summary>
        public void Initialize() => history.Calls.Add($"{name}.Initialize@{Time.FrameCount}");
        public void Start() => history.Calls.Add($"{name}.Start");
        /// <summary>
        /// Ticks are counted apart from the history, so the expected call lists stay the same
        /// however many frames run.
        /// </summary>
        public void Tick() => Ticks++;
        public void Dispose() => history.Calls.Add($"{name}.Dispose");
    }

    public sealed class GameFlow(History history, IScore score, IClock clock) : RecordingEntryPoint(history, "flow")
    {
        public IScore Score { get; } = score;
        public IClock Clock { get; } = clock;
    }

    /// <summary>
    /// Asks for GameFlow by its concrete type, so the container must offer an entry point as itself
    /// as well as through its interfaces, and must hand over the same instance that it runs.
    /// </summary>
    public sealed class Hud(History history, GameFlow flow) : RecordingEntryPoint(history, "hud")
    {
        public GameFlow Flow { get; } = flow;
    }

    /// <summary>
    /// Takes an IClock, which ChildScope does not register, so resolving this type there has to
    /// reach the parent scope.
    /// </summary>
    public sealed class NeedsMissing(IClock clock)
    {
        public IClock Clock { get; } = clock;
    }

    /// <summary>
    /// Receives its dependencies in two ways, through the injected Clock field and the private
    /// Construct method. InjectCalls shows whether injection ran more than once.
    /// </summary>
    public sealed class PlayerView : Behaviour
    {
        public IScore? Score;
        public Settings? Settings;
        public GameFlow? Flow;
        public int InjectCalls;
        [Inject] public IClock? Clock;

        [Inject]
        private void Construct(IScore score, Settings settings, GameFlow flow)
        {
            Score = score;
            Settings = settings;
            Flow = flow;
            InjectCalls++;
        }
    }

    private sealed class GameScope : LifetimeScope
    {
        public History History = new();
        public PlayerView? View;
        public Action<IContainerBuilder>? Extra;

        /// <summary>
        /// GameFlow is registered before Hud, and the expected histories rely on it: initialising
        /// and starting follow this order, disposal the reverse.
        /// </summary>
        protected override void Configure(IContainerBuilder builder)
        {
            builder.RegisterInstance(History);
            builder.RegisterInstance(new Settings { Difficulty = "hard" });
            builder.Register<IScore, Score>(Lifetime.Scoped);
            builder.Register<FixedClock>(Lifetime.Singleton).As<IClock>();
            builder.RegisterEntryPoint<GameFlow>();
            builder.RegisterEntryPoint<Hud>();
            if (View is not null) builder.RegisterComponent(View);
            // Runs last because a later registration of a type wins over an earlier one.
            Extra?.Invoke(builder);
        }
    }

    /// <summary>
    /// The configure callback runs inside the batch, before the scope wakes, so setting View or
    /// Extra there still affects the build. Leaving the using block on return ends the batch, so
    /// callers receive a scope that has already tried to build.
    /// </summary>
    private static GameScope BuildScope(Action<GameScope>? configure = null)
    {
        using (SceneBuilding.Batch())
        {
            var scope = new GameObject("scope").AddComponent<GameScope>();
            configure?.Invoke(scope);
            return scope;
        }
    }

    [Fact]
    public void Registrations_resolve_with_their_lifetimes_and_types()
    {
        var scope = BuildScope(s => s.Extra = b => b.Register<Settings>(Lifetime.Transient).As<object>());

        Assert.Same(scope.Resolve<IScore>(), scope.Resolve<IScore>());
        Assert.IsType<FixedClock>(scope.Resolve<IClock>());
        // One registration serves both types: As adds IClock without taking FixedClock away, and
        // both lead to the same singleton.
        Assert.Same(scope.Resolve<FixedClock>(), scope.Resolve<IClock>());
        Assert.Same(scope.History, scope.Resolve<History>());
        // The later transient registration of Settings wins over the instance, and builds afresh each time.
        Assert.NotSame(scope.Resolve<Settings>(), scope.Resolve<Settings>());
        var flow = scope.Resolve<GameFlow>();
        // Both entry points implement IInitializable, and resolving a single one gives the last
        // registered, the Hud. Any other result would turn into null here and fail the comparison.
        Assert.Same(flow, scope.Resolve<IInitializable>() is Hud h ? h.Flow : null);
        Assert.Same(scope.Resolve<IScore>(), flow.Score);
        Assert.Same(scope, scope.Resolve<LifetimeScope>());
    }

    [Fact]
    public void Entry_points_initialise_once_in_registration_order_as_the_scope_wakes_start_tick_and_dispose_with_the_scope_object()
    {
        var scope = BuildScope();
        var history = scope.History;
        // No frame has run yet, so initialising belongs to the scope's waking and not to its first
        // frame.
        Assert.Equal(new[] { "flow.Initialize@0", "hud.Initialize@0" }, history.Calls);

        _host.RunFrames(3);
        Assert.Equal(new[] { "flow.Initialize@0", "hud.Initialize@0", "flow.Start", "hud.Start" }, history.Calls);
        // Three frames give three ticks, so ticking begins in the same frame as Start.
        Assert.Equal(3, scope.Resolve<Hud>().Ticks);

        // Destruction is deferred, so the step below is needed before the Dispose calls can be
        // seen. They come in reverse order, the Hud before the flow it depends on.
        EngineObject.Destroy(scope.GameObject);
        _host.Step();
        Assert.Equal(new[] { "flow.Initialize@0", "hud.Initialize@0", "flow.Start", "hud.Start", "hud.Dispose", "flow.Dispose" }, history.Calls);
        _host.RunFrames(2);
        // Still the same six entries: nothing is started or disposed again once the scope is gone.
        Assert.Equal(6, history.Calls.Count);
    }

    [Fact]
    public void A_scene_load_that_replaces_the_scene_disposes_its_entry_points_and_builds_the_new_scope()
    {
        var histories = new List<History>();
        // The loader runs once per load and adds a history each time, so histories[0] belongs to
        // the first scene and histories[1] to its replacement.
        SceneManager.Register("level", _ => histories.Add(new GameObject("scope").AddComponent<GameScope>().History));
        _host.LoadScene("level");
        Assert.Equal(new[] { "flow.Initialize@0", "hud.Initialize@0" }, histories[0].Calls);

        _host.Step();
        SceneManager.LoadScene("level");
        _host.Step();

        Assert.Equal(new[] { "flow.Initialize@0", "hud.Initialize@0", "flow.Start", "hud.Start", "hud.Dispose", "flow.Dispose" }, histories[0].Calls);
        // The load takes effect during the second step, while the frame count is 1, but too late
        // in it for the new entry points to be started. That is why only their Initialize calls
        // are listed.
        Assert.Equal(new[] { "flow.Initialize@1", "hud.Initialize@1" }, histories[1].Calls);
    }

    [Fact]
    public void Inject_methods_and_fields_of_registered_and_auto_injected_components_get_resolved_arguments_before_their_Awake()
    {
        PlayerView registered = null!;
        PlayerView child = null!;
        PlayerView inactiveChild = null!;
        GameScope scope;
        using (SceneBuilding.Batch())
        {
            // Built before the scope on purpose: scopes wake first in a batch anyway.
            registered = new GameObject("registered").AddComponent<PlayerView>();
            var ui = new GameObject("ui");
            child = new GameObject("label").AddComponent<PlayerView>();
            child.Transform.SetParent(ui.Transform);
            var hidden = new GameObject("hidden");
            hidden.Transform.SetParent(ui.Transform);
            // The object is made inactive before the component is added, which covers injection
            // into a component that does not wake with the batch.
            hidden.SetActive(false);
            inactiveChild = hidden.AddComponent<PlayerView>();
            scope = new GameObject("scope").AddComponent<GameScope>();
            scope.View = registered;
            // Only the root object is listed; the two views below it, one of them on an inactive
            // object, must be found through the hierarchy.
            scope.AutoInjectGameObjects.Add(ui);
        }

        foreach (var view in new[] { registered, child, inactiveChild })
        {
            // Exactly one call per view, whether it was registered or found by auto-injection.
            Assert.Equal(1, view.InjectCalls);
            Assert.Same(scope.Resolve<IScore>(), view.Score);
            Assert.Equal("hard", view.Settings!.Difficulty);
            Assert.Same(scope.Resolve<GameFlow>(), view.Flow);
            Assert.Equal(42f, view.Clock!.Now);
        }
    }

    [Fact]
    public void A_missing_registration_names_the_missing_type_and_who_asked()
    {
        // Entry points are created while the scope builds, so the missing Widget surfaces here
        // without any Resolve call. The failure is logged rather than thrown, which is why
        // BuildScope returns normally.
        var scope = BuildScope(s => s.Extra = b => b.RegisterEntryPoint<NeedsMissingEntry>());
        var line = Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error).Message;
        Assert.Contains("Lifetime scope 'scope'", line);
        Assert.Contains("Widget is not registered", line);
        Assert.Contains("parameter 'widget' of the constructor of NeedsMissingEntry", line);
        // A scope that failed to build is not half usable.
        Assert.False(scope.IsBuilt);
        // IClock itself is registered correctly, yet it cannot be resolved either, because the
        // failure of one entry point rejects the whole scope.
        Assert.Throws<InvalidOperationException>(() => scope.Resolve<IClock>());
    }

    public sealed class Widget;

    public sealed class NeedsMissingEntry(Widget widget) : IInitializable
    {
        public Widget Widget { get; } = widget;
        public void Initialize() { }
    }

    [Fact]
    public void Resolving_an_unregistered_type_directly_or_by_inject_method_throws_a_clear_error()
    {
        var scope = BuildScope();
        var e = Assert.Throws<DependencyResolutionException>(() => scope.Resolve<Widget>());
        Assert.Equal(typeof(Widget), e.MissingType);
        Assert.Contains("Widget is not registered in this scope; it is asked for by Resolve<Widget>()", e.Message);

        // Created after the scope had woken and never registered with it, so the explicit Inject
        // call below is the one that runs Construct.
        var target = new GameObject("needs widget").AddComponent<WantsWidget>();
        var e2 = Assert.Throws<DependencyResolutionException>(() => scope.Inject(target));
        Assert.Contains("parameter 'w' of Construct() of WantsWidget on 'needs widget'", e2.Message);
    }

    public sealed class WantsWidget : Behaviour
    {
        [Inject]
        public void Construct(Widget w) => _ = w;
    }

    public sealed class Ping(Pong pong)
    {
        public Pong Pong { get; } = pong;
    }

    public sealed class Pong(Ping ping)
    {
        public Ping Ping { get; } = ping;
    }

    [Fact]
    public void A_circular_dependency_is_reported_with_its_chain()
    {
        // Registering the cycle does not stop the scope from building, as nothing asks for Ping or
        // Pong at that point; the cycle is found when Resolve walks the constructors.
        var scope = BuildScope(s => s.Extra = b =>
        {
            b.Register<Ping>(Lifetime.Scoped);
            b.Register<Pong>(Lifetime.Scoped);
        });
        var e = Assert.Throws<DependencyResolutionException>(() => scope.Resolve<Ping>());
        Assert.Contains("circular dependency Ping → Pong → Ping", e.Message);
    }

    private sealed class ChildScope : LifetimeScope
    {
        protected override void Configure(IContainerBuilder builder) => builder.Register<NeedsMissing>(Lifetime.Scoped);
    }

    [Fact]
    public void A_child_scope_resolves_what_it_lacks_from_its_parent()
    {
        ChildScope child;
        GameScope parent;
        using (SceneBuilding.Batch())
        {
            // The child is made first: it builds its parent on demand.
            child = new GameObject("child").AddComponent<ChildScope>();
            parent = new GameObject("parent").AddComponent<GameScope>();
            // Set within the batch, so the link to the parent is known before the child wakes and
            // builds.
            child.Parent = parent;
        }
        Assert.Same(parent.Resolve<IClock>(), child.Resolve<NeedsMissing>().Clock);
        // IScore is registered as scoped, but in the parent alone, so the child shares the
        // parent's instance instead of creating its own.
        Assert.Same(parent.Resolve<IScore>(), child.Resolve<IScore>());
        Assert.Same(child, child.Resolve<LifetimeScope>());
        // Two entries are one Initialize from each entry point: the parent was built once,
        // although both the child's demand and its own waking call for it.
        Assert.Equal(2, parent.History.Calls.Count);
    }

    [Fact]
    public void Registering_a_component_type_for_the_container_to_build_is_refused()
    {
        // A component belongs to a GameObject, so the container must not construct one; GameScope
        // passes in an existing component through RegisterComponent instead.
        var scope = BuildScope(s => s.Extra = b => b.Register<PlayerView>(Lifetime.Scoped));
        Assert.False(scope.IsBuilt);
        Assert.True(_host.LogLines.Contains("PlayerView is a component"));
    }
}
