/*
 * Pins down the order in which the engine calls a behaviour's callbacks, from creation through a
 * normal frame to destruction. A Recorder logs each callback, and the single test compares that
 * log after every stage.
 */
using Windlark.Engine;
using Xunit;

namespace Windlark.Engine.Tests;

public sealed class FrameOrderTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Calls = new();

        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start() => Calls.Add("Start");
        protected internal override void FixedUpdate() => Calls.Add("FixedUpdate");
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDisable() => Calls.Add("OnDisable");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Callbacks_run_in_frame_order_and_destruction_is_deferred_to_the_end_of_the_frame()
    {
        var go = new GameObject("probe");
        var r = go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any frame; Start waits for the first
        // step.
        Assert.Equal(new[] { "Awake", "OnEnable" }, r.Calls);

        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, r.Calls);

        // Cleared so that the next list holds just the calls made from Destroy onwards. Start is
        // missing from it because it runs once.
        r.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only marks the object: it still goes through a whole frame, and OnDisable and
        // OnDestroy follow after LateUpdate.
        Assert.False(go.IsDestroyed);
        _host.Step();
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate", "OnDisable", "OnDestroy" }, r.Calls);
        Assert.True(go.IsDestroyed);
    }
}
