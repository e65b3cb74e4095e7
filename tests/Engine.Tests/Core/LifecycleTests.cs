/*
 * Pins down the order and timing of Behaviour callbacks: inside and outside a SceneBuilding batch,
 * under inactive ancestors, when disabled, and on destruction. The tests attach a LifecycleProbe,
 * change the state of an object or component, advance HeadlessHost by whole frames, and compare
 * the probe's Own list with the expected sequence. Because the comparison covers the full list, an
 * extra or repeated callback fails a test just as a missing one does. Where only later calls
 * matter, Own is cleared first.
 */
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records what the fields held when OnValidate and Awake ran. Both overrides call the base
    /// method, which keeps the probe's own record of calls complete.
    /// </summary>
    private sealed class Configured : LifecycleProbe
    {
        public float Speed = 1f;
        public float SpeedSeenInAwake = float.NaN;
        public float SpeedSeenInOnValidate = float.NaN;
        public bool PartnerPresentInAwake;

        protected internal override void OnValidate()
        {
            SpeedSeenInOnValidate = Speed;
            base.OnValidate();
        }

        protected internal override void Awake()
        {
            SpeedSeenInAwake = Speed;
            // The count is 2 when the plain probe added after this component is already there,
            // since Configured is itself a LifecycleProbe and is counted too.
            PartnerPresentInAwake = GameObject.GetComponents<LifecycleProbe>().Length == 2;
            base.Awake();
        }
    }

    [Fact]
    public void A_batch_calls_Reset_on_add_OnValidate_at_its_end_then_wakes_with_the_fields_set_after_AddComponent()
    {
        Configured c;
        using (SceneBuilding.Batch())
        {
            Assert.True(SceneBuilding.IsBuilding);
            var go = new GameObject("configured");
            c = go.AddComponent<Configured>();
            // Reset comes straight from AddComponent; the other callbacks wait for the batch to
            // end.
            Assert.Equal(new[] { "Reset" }, c.Own);
            // Set after AddComponent has returned, yet OnValidate and Awake must both see 7 and
            // not the initial 1.
            c.Speed = 7f;
            go.AddComponent<LifecycleProbe>();
        }

        Assert.False(SceneBuilding.IsBuilding);
        Assert.Equal(new[] { "Reset", "OnValidate", "Awake", "OnEnable" }, c.Own);
        Assert.Equal(7f, c.SpeedSeenInOnValidate);
        Assert.Equal(7f, c.SpeedSeenInAwake);
        Assert.True(c.PartnerPresentInAwake);
    }

    [Fact]
    public void A_scene_builder_is_a_batch_and_nested_batches_wake_when_the_outermost_ends()
    {
        Configured? built = null;
        SceneManager.Register("configured", _ =>
        {
            built = new GameObject("from builder").AddComponent<Configured>();
            built.Speed = 3f;
            // Scene builders already run inside a batch, so this one is nested and its end must
            // not wake anything.
            using (SceneBuilding.Batch())
            {
                var inner = new GameObject("inner").AddComponent<LifecycleProbe>();
                inner.Label = "inner";
            }
            // The inner batch is closed here but the builder's is still open, so the inner probe
            // has no Awake yet. It gets one when the builder returns, as the last assertion of the
            // test checks.
            Assert.DoesNotContain("Awake", GameObject.Find("inner")?.GetComponent<LifecycleProbe>()?.Own ?? new List<string>());
        });
        _host.LoadScene("configured");

        Assert.NotNull(built);
        Assert.Equal(new[] { "Reset", "OnValidate", "Awake", "OnEnable" }, built!.Own);
        Assert.Equal(3f, built.SpeedSeenInAwake);
        Assert.Contains("Awake", GameObject.Find("inner")!.GetComponent<LifecycleProbe>()!.Own);
    }

    [Fact]
    public void Outside_a_batch_AddComponent_wakes_at_once_without_the_editor_hooks()
    {
        // With no batch open, AddComponent itself wakes the component, and neither Reset nor
        // OnValidate is called.
        var p = new GameObject().AddComponent<LifecycleProbe>();
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Own);
    }

    [Fact]
    public void Awake_waits_for_the_object_to_become_active_in_the_hierarchy()
    {
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var p = child.AddComponent<LifecycleProbe>();
        // A whole frame passes and nothing is called: the child's own flag is on, but its inactive
        // parent keeps it inactive in the hierarchy.
        _host.Step();
        Assert.Empty(p.Own);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        // Awake and OnEnable run inside this call, with no frame needed. Start waits for the next
        // frame, where it comes before the first FixedUpdate.
        parent.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, p.Own);
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Own);
    }

    [Fact]
    public void Deactivating_an_ancestor_disables_the_subtree_and_reactivating_enables_it_without_a_second_Awake_or_Start()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var pMid = mid.AddComponent<LifecycleProbe>();
        var pLeaf = leaf.AddComponent<LifecycleProbe>();
        // Uses up Start in this frame, so that a second one after reactivation would show in the
        // lists cleared below.
        _host.Step();
        pMid.Own.Clear();
        pLeaf.Own.Clear();

        root.SetActive(false);
        _host.Step();
        Assert.Equal(new[] { "OnDisable" }, pMid.Own);
        Assert.Equal(new[] { "OnDisable" }, pLeaf.Own);
        Assert.False(pLeaf.IsActiveAndEnabled);

        // A child switched off on its own stays off when its ancestor comes back.
        leaf.SetActive(false);
        // Only mid comes back. Its list goes on from OnDisable with OnEnable and one frame of
        // updates, without Awake or Start, while leaf keeps its single OnDisable.
        root.SetActive(true);
        _host.Step();
        Assert.Equal(new[] { "OnDisable", "OnEnable", "FixedUpdate", "Update", "LateUpdate" }, pMid.Own);
        Assert.Equal(new[] { "OnDisable" }, pLeaf.Own);
    }

    [Fact]
    public void Disabling_a_behaviour_stops_its_callbacks_and_a_behaviour_disabled_before_its_first_frame_starts_when_enabled()
    {
        var p = new GameObject().AddComponent<LifecycleProbe>();
        // Switched off before any frame has run, so Start is still owed. The two frames that
        // follow must not deliver it; the first frame after enabling does.
        p.Enabled = false;
        _host.RunFrames(2);
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable" }, p.Own);

        p.Enabled = true;
        _host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "FixedUpdate", "Update", "LateUpdate" }, p.Own);
    }

    [Fact]
    public void Destroying_a_never_activated_object_calls_neither_OnDisable_nor_OnDestroy()
    {
        var go = new GameObject();
        // Deactivated before the component is added, so the probe never wakes. With no Awake or
        // OnEnable to pair with, destruction must stay silent as well.
        go.SetActive(false);
        var p = go.AddComponent<LifecycleProbe>();
        EngineObject.Destroy(go);
        _host.Step();
        Assert.True(p.IsDestroyed);
        Assert.Empty(p.Own);
    }

    [Fact]
    public void Destroying_a_component_leaves_its_object_and_siblings_running()
    {
        var go = new GameObject();
        var doomed = go.AddComponent<LifecycleProbe>();
        var sibling = go.AddComponent<LifecycleProbe>();
        _host.Step();
        // Cleared after the first frame, so the list shows just the frame in which the other
        // component is destroyed.
        sibling.Own.Clear();
        EngineObject.Destroy(doomed);
        _host.Step();
        Assert.True(doomed.IsDestroyed);
        Assert.False(go.IsDestroyed);
        Assert.Same(sibling, go.GetComponent<LifecycleProbe>());
        Assert.Equal(new[] { "FixedUpdate", "Update", "LateUpdate" }, sibling.Own);
        // Destruction also cancels the component's token, which ends work that was waiting on it.
        Assert.True(doomed.DestroyCancellationToken.IsCancellationRequested);
    }

    [Fact]
    public void A_timed_destroy_waits_for_scaled_time()
    {
        var go = new GameObject();
        EngineObject.Destroy(go, 0.1f);
        // Four frames of 0.02 s make 0.08 s, short of the 0.1 s delay.
        _host.RunFrames(4);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 0f;
        // Twenty frames would be 0.4 s of real frame time, but at a time scale of 0 they add
        // nothing to the delay. The single frame after the scale returns to 1 brings the total to
        // 0.1 s and destroys the object.
        _host.RunFrames(20);
        Assert.False(go.IsDestroyed);
        Time.TimeScale = 1f;
        _host.Step();
        Assert.True(go.IsDestroyed);
    }
}
