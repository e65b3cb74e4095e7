/*
 * Pins down the order in which one engine frame runs its phases and when objects start and die
 * within it. Probes placed in the input source, the systems, behaviours, streams, a coroutine and
 * a task write to one shared CallLog, whose sequence is then compared. A first step usually lets
 * objects start, after which the log or the probes' own lists are cleared and the frame of
 * interest is run. A frame of 0.02 s holds one fixed step and one of 0.04 s holds two.
 */
using R3;
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Core;

// The engine's static Input class, not the test folder's namespace of the same name.
using Input = Windlark.Engine.Input;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly CallLog _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class LoggingInput(CallLog log) : IInputSource
    {
        public void Poll(InputSnapshot snapshot) => log.Add("input");
    }

    public sealed class FixedProbeSystem : IFixedStepSystem
    {
        /// <summary>
        /// The test fetches this system from the runtime and sets the log afterwards; until then
        /// its steps go unrecorded.
        /// </summary>
        public CallLog? Log;
        public int Order => 0;
        public void FixedStep(float dt) => Log?.Add("fixed-system");
    }

    public sealed class FrameProbeSystem : IFrameSystem
    {
        public CallLog? Log;
        public int Order => 0;
        public void Tick() => Log?.Add("frame-system");
    }

    /// <summary>Drives one frame's worth of every phase: streams, routines, a new object, a destruction, a scene load.</summary>
    private sealed class Conductor : Behaviour
    {
        public CallLog Log = null!;
        /// <summary>
        /// Stays false during the set-up frame, so the subscriptions, coroutine and task can start
        /// without logging or changing the scene.
        /// </summary>
        public bool Act;
        public GameObject? Victim;
        private readonly CompositeDisposable _subscriptions = new();

        protected internal override void Start()
        {
            EngineStreams.EveryFixedStep().Subscribe(_ => { if (Act) Log.Add("fixed-stream"); }).AddTo(_subscriptions);
            EngineStreams.EveryUpdate().Subscribe(_ => { if (Act) Log.Add("frame-stream"); }).AddTo(_subscriptions);
            // The period is shorter than a frame, so the timer is due in the observed frame; the
            // expected list has it once there.
            Observable.Interval(TimeSpan.FromSeconds(0.005), EngineStreams.ScaledTime).Subscribe(_ => { if (Act) Log.Add("timer"); }).AddTo(_subscriptions);
            StartCoroutine(Routine());
            TaskLoop().Forget();
        }

        private System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                yield return null;
                if (Act) Log.Add("coroutine");
            }
        }

        private async Task TaskLoop()
        {
            while (true)
            {
                // The token ends this otherwise endless loop when the behaviour is destroyed.
                await FrameTask.NextFrame(DestroyCancellationToken);
                if (Act) Log.Add("task");
            }
        }

        protected internal override void FixedUpdate()
        {
            if (!Act) return;
            Log.Add("FixedUpdate");
            // The probe gets its log after AddComponent has run Awake, so "new:Start" is its first
            // recorded call.
            var made = new GameObject("made in FixedUpdate").AddComponent<LifecycleProbe>();
            made.Log = Log;
            made.Label = "new";
        }

        protected internal override void Update()
        {
            if (!Act) return;
            Log.Add("Update");
            // Both requests wait for the end of the frame, which is why the victim still gets its
            // Update and LateUpdate in the expected list.
            EngineObject.Destroy(Victim);
            SceneManager.LoadScene("next");
        }

        protected internal override void LateUpdate()
        {
            if (Act) Log.Add("LateUpdate");
        }

        protected internal override void OnDestroy() => _subscriptions.Dispose();
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        Input.SetSource(new LoggingInput(_log));
        _host.Runtime.GetSystem<FixedProbeSystem>().Log = _log;
        _host.Runtime.GetSystem<FrameProbeSystem>().Log = _log;
        SceneManager.Register("next", _ =>
        {
            var p = new GameObject("in next").AddComponent<LifecycleProbe>();
            p.Label = "scene";
            // The hook is set after AddComponent and still sees Awake, because objects of a scene
            // being loaded wake once its builder has returned.
            p.OnCall = (_, c) => { if (c == "Awake") _log.Add("scene:Awake"); };
        });

        var conductorObject = new GameObject("conductor");
        // Keeps the conductor through the scene change, so its own teardown does not enter the
        // log.
        EngineObject.DontDestroyOnLoad(conductorObject);
        var conductor = conductorObject.AddComponent<Conductor>();
        conductor.Log = _log;
        var victim = new GameObject("victim");
        var victimProbe = victim.AddComponent<LifecycleProbe>();
        conductor.Victim = victim;
        // Gets the starts of conductor and victim out of the way, so the next step holds just the
        // calls under test.
        _host.Step();

        // A behaviour added between frames starts at the top of the next one.
        var late = new GameObject("late").AddComponent<LifecycleProbe>();
        victimProbe.Log = _log;
        victimProbe.Label = "victim";
        _log.Clear();
        late.Log = _log;
        late.Label = "pending";
        conductor.Act = true;
        _host.Step();

        // Within a phase, behaviours run in the order they were created: conductor, victim,
        // pending, new. The victim falls to Destroy first; pending and new then go with the old
        // scene, before the next scene's object wakes.
        Assert.Equal(new[]
        {
            "input",
            "pending:Start",
            "fixed-stream", "FixedUpdate", "victim:FixedUpdate", "pending:FixedUpdate", "fixed-system",
            "new:Start",
            "Update", "victim:Update", "pending:Update", "new:Update",
            "coroutine", "task", "frame-stream", "timer", "frame-system",
            "LateUpdate", "victim:LateUpdate", "pending:LateUpdate", "new:LateUpdate",
            "victim:OnDisable", "victim:OnDestroy",
            "pending:OnDisable", "pending:OnDestroy", "new:OnDisable", "new:OnDestroy",
            "scene:Awake",
        }, _log.Calls);
        Assert.Equal("next", SceneManager.ActiveScene.Name);
        Assert.False(conductorObject.IsDestroyed);
    }

    [Fact]
    public void Start_runs_before_the_first_fixed_step_update_and_late_update_even_for_objects_made_mid_frame()
    {
        var firstSeen = new Dictionary<string, string>();
        void Watch(LifecycleProbe p)
        {
            p.OnCall = (probe, c) =>
            {
                // TryAdd keeps the first call seen per label. Awake and OnEnable are left out
                // because they rightly come before Start.
                if (c is "Start" or "FixedUpdate" or "Update" or "LateUpdate") firstSeen.TryAdd(probe.Label, c);
            };
        }

        var spawner = new GameObject("spawner").AddComponent<LifecycleProbe>();
        int fixedSteps = 0;
        spawner.OnCall = (_, c) =>
        {
            if (c == "FixedUpdate" && ++fixedSteps == 1)
            {
                var p = new GameObject().AddComponent<LifecycleProbe>();
                p.Label = "made in the first of two steps";
                Watch(p);
            }
            // The count is 2 at the first Update and 4 at the second, so just one object is made
            // here.
            if (c == "Update" && fixedSteps <= 2)
            {
                var p = new GameObject().AddComponent<LifecycleProbe>();
                p.Label = "made in Update";
                Watch(p);
            }
        };
        var before = new GameObject().AddComponent<LifecycleProbe>();
        before.Label = "made before the first frame";
        Watch(before);

        _host.Step(0.04f);
        // The second frame gives the object made in Update its first fixed step, which must find
        // it already started.
        _host.Step(0.04f);

        Assert.Equal(3, firstSeen.Count);
        Assert.All(firstSeen.Values, first => Assert.Equal("Start", first));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_DestroyImmediate_is_not()
    {
        var deferred = new GameObject("deferred").AddComponent<LifecycleProbe>();
        var immediate = new GameObject("immediate").AddComponent<LifecycleProbe>();
        _host.Step();
        deferred.Own.Clear();
        immediate.Own.Clear();

        EngineObject.Destroy(deferred.GameObject);
        EngineObject.DestroyImmediate(immediate.GameObject);

        // Destroy merely marks the object, and its component stays usable until the frame ends;
        // DestroyImmediate has finished by the time it returns.
        Assert.True(deferred.GameObject.IsDestroyPending);
        Assert.False(deferred.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, immediate.Own);
        Assert.True(immediate.GameObject.IsDestroyed);
        Assert.Null(GameObject.Find("immediate"));

        _host.Step();
        // The condemned object still lives through a complete frame before its teardown. The
        // immediate one gains no calls, so it is not torn down again.
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, deferred.Own);
        Assert.True(deferred.GameObject.IsDestroyed);
        Assert.Equal(new[] { "OnDisable", "OnDestroy" }, immediate.Own);
    }

    public static TheoryData<string, bool> DestroyInsideCallbacks => new()
    {
        { "Awake", false }, { "OnEnable", false }, { "Start", false }, { "FixedUpdate", false }, { "Update", false }, { "LateUpdate", false },
        { "Awake", true }, { "Start", true }, { "Update", true }, { "OnDestroy", true }, { "OnDisable", true },
    };

    [Theory]
    [MemberData(nameof(DestroyInsideCallbacks))]
    public void Destroying_its_own_object_inside_a_callback_tears_it_down_once_and_the_loop_goes_on(string callback, bool immediate)
    {
        var bystander = new GameObject("bystander").AddComponent<LifecycleProbe>();
        var p = new GameObject("self-destructing").AddComponent<LifecycleProbe>();
        // Rebuilt under a batch so that the hook is in place before Awake runs.
        EngineObject.DestroyImmediate(p.GameObject);
        // Awake is held back until the batch is disposed at the closing brace, so p.OnCall can
        // catch it.
        using (SceneBuilding.Batch())
        {
            p = new GameObject("self-destructing").AddComponent<LifecycleProbe>();
            p.OnCall = (probe, c) =>
            {
                if (c != callback) return;
                if (immediate) EngineObject.DestroyImmediate(probe.GameObject);
                else EngineObject.Destroy(probe.GameObject);
            };
        }
        // These two callbacks occur during teardown alone, so it has to be set off from outside;
        // the hook then calls DestroyImmediate on an object already being destroyed.
        if (callback is "OnDestroy" or "OnDisable") EngineObject.Destroy(p.GameObject);

        _host.RunFrames(3);

        Assert.True(p.GameObject.IsDestroyed);
        Assert.Equal(1, p.Own.Count(c => c == "OnDestroy"));
        // At most once and not exactly once, which leaves room for an object destroyed in Awake
        // that was not enabled.
        Assert.True(p.Own.Count(c => c == "OnDisable") <= 1);
        // The bystander's three updates show that the loop carried on past the destroyed object in
        // each frame.
        Assert.Equal(3, bystander.Own.Count(c => c == "Update"));
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }
}
