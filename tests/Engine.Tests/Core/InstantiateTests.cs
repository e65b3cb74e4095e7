/*
 * Checks what EngineObject.Instantiate copies and when the copy wakes. The tests build a template,
 * copy it by one of its components or by its GameObject, and compare the copy with the template.
 * Wing carries fields of many kinds, so one copy shows which values are duplicated, which
 * references are remapped and which keep their constructor values. Its Awake records what it saw,
 * which shows the order of copying and waking. xunit makes a new instance of the class for each
 * test, so each runs on its own HeadlessHost, disposed afterwards.
 */
using System.Numerics;
using Windlark.Engine.Tests.Support;
using Xunit;

namespace Windlark.Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// An asset is shared between template and copy: the test expects the same instance on both,
    /// not a duplicate.
    /// </summary>
    public sealed class SharedMaterial : IAsset
    {
        public string Name = "pastel";
    }

    public interface ITarget;

    private sealed class Marker : Behaviour, ITarget;

    private sealed class Wing : Behaviour
    {
        public float Span = 2f;
        public Vector3 Offset;
        public string Label = "default";
        public Transform? Tip;
        public Marker? Outside;
        /// <summary>
        /// Typed as an interface, so remapping has to go by the object held in the field and not by
        /// the field's declared type.
        /// </summary>
        public ITarget? TargetInside;
        public SharedMaterial? Material;
        public List<Transform> Waypoints = new();
        public Marker[] Markers = Array.Empty<Marker>();
        public int[] Numbers = Array.Empty<int>();

        /// <summary>
        /// Set to 9 on the template and expected to be 0 on the copy, because NonSerialized keeps
        /// it out of the copying.
        /// </summary>
        [NonSerialized] public int RuntimeCounter = 0;
        /// <summary>
        /// Not carried over either: the copy holds only the "ctor" entry its own initializer made,
        /// without the "edited" one added to the template.
        /// </summary>
        public Dictionary<string, int> Cache = new() { ["ctor"] = 1 };
        public Action? Callback;

        /// <summary>
        /// Starts as NaN so that a value recorded by Awake can't be confused with one that was
        /// never written.
        /// </summary>
        public float SpanSeenInAwake = float.NaN;
        public Transform? TipSeenInAwake;

        protected internal override void Awake()
        {
            SpanSeenInAwake = Span;
            TipSeenInAwake = Tip;
        }
    }

    [Fact]
    public void A_copy_is_deep_with_references_inside_remapped_and_references_outside_kept()
    {
        var outsider = new GameObject("outsider").AddComponent<Marker>();
        var material = new SharedMaterial();
        Wing wing;
        Transform tip;
        Marker innerMarker;
        // The batch puts off Awake until the block ends, so the template is fully wired before it
        // wakes.
        using (SceneBuilding.Batch())
        {
            var root = new GameObject("glider") { Tag = "Player", Layer = 3 };
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            tip = new GameObject("tip").Transform;
            tip.SetParent(root.Transform, false);
            tip.LocalPosition = new Vector3(1, 0, 0);
            innerMarker = tip.GameObject.AddComponent<Marker>();
            var hidden = new GameObject("hidden");
            hidden.Transform.SetParent(root.Transform, false);
            hidden.SetActive(false);

            wing = root.AddComponent<Wing>();
            wing.Span = 5f;
            wing.Offset = new Vector3(0, 1, 0);
            wing.Label = "custom";
            wing.Tip = tip;
            wing.Outside = outsider;
            wing.TargetInside = innerMarker;
            wing.Material = material;
            // One element inside the copied hierarchy and one outside it, so remapping is tested
            // per element: the copy should hold its own tip and the same outsider.
            wing.Waypoints = new List<Transform> { tip, outsider.Transform };
            wing.Markers = new[] { innerMarker, outsider };
            wing.Numbers = new[] { 1, 2, 3 };
            wing.RuntimeCounter = 9;
            wing.Cache["edited"] = 2;
            wing.Callback = () => { };
            wing.Enabled = false;
        }

        // Passing a component copies its whole GameObject with the children, and returns the
        // matching component on the copy.
        var copy = EngineObject.Instantiate(wing);
        var copyRoot = copy.GameObject;
        var copyTip = copyRoot.Transform.Find("tip")!;

        Assert.NotSame(wing, copy);
        Assert.Equal(("glider", "Player", 3), (copyRoot.Name, copyRoot.Tag, copyRoot.Layer));
        Assert.Equal(new Vector3(2, 2, 2), copyRoot.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 0, 0), copyTip.LocalPosition);
        Assert.False(copyRoot.Transform.Find("hidden")!.GameObject.ActiveSelf);
        Assert.False(copy.Enabled);

        Assert.Equal((5f, new Vector3(0, 1, 0), "custom"), (copy.Span, copy.Offset, copy.Label));
        Assert.Same(copyTip, copy.Tip);
        Assert.Same(outsider, copy.Outside);
        Assert.Same(copyTip.GetComponent<Marker>(), copy.TargetInside);
        Assert.Same(material, copy.Material);
        Assert.NotSame(wing.Waypoints, copy.Waypoints);
        Assert.Equal(new[] { copyTip, outsider.Transform }, copy.Waypoints);
        Assert.NotSame(wing.Markers, copy.Markers);
        Assert.Equal(new[] { copyTip.GetComponent<Marker>(), outsider }, copy.Markers);
        Assert.Equal(new[] { 1, 2, 3 }, copy.Numbers);
        Assert.NotSame(wing.Numbers, copy.Numbers);

        Assert.Equal(0, copy.RuntimeCounter);
        Assert.Equal(new Dictionary<string, int> { ["ctor"] = 1 }, copy.Cache);
        Assert.Null(copy.Callback);

        // Awake ran on the copy after its fields were filled and remapped, although the copy is
        // disabled: Enabled holds back OnEnable, not Awake.
        Assert.Equal(5f, copy.SpanSeenInAwake);
        Assert.Same(copyTip, copy.TipSeenInAwake);

        // The original is untouched.
        Assert.Same(tip, wing.Tip);
        Assert.Equal(new[] { tip, outsider.Transform }, wing.Waypoints);
    }

    [Fact]
    public void Instantiate_under_a_parent_at_a_pose_places_the_copy_there_and_leaves_the_template_where_it_was()
    {
        var template = new GameObject("coin");
        template.Transform.Position = new Vector3(9, 9, 9);
        var holder = new GameObject("holder");
        holder.Transform.Position = new Vector3(10, 0, 0);

        // The pose is in world space. With the holder at (10, 0, 0), the copy's local position has
        // to come out as (-9, 2, 3) for its world position to be (1, 2, 3).
        var copy = EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity, holder.Transform);

        Assert.Same(holder.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.Equal(new Vector3(9, 9, 9), template.Transform.Position);
        // The two roots are the template and the holder; the copy hangs under the holder and so
        // isn't counted.
        Assert.Equal(2, SceneManager.ActiveScene.RootObjects.Count);
    }

    [Fact]
    public void Copying_an_inactive_template_does_not_wake_the_copy_until_it_is_activated()
    {
        var template = new GameObject("pooled");
        var probe = template.AddComponent<LifecycleProbe>();
        template.SetActive(false);
        var copy = EngineObject.Instantiate(probe);
        // The template's probe woke on AddComponent, before it was deactivated. None of those
        // recorded calls may show up on the copy, which has not woken yet.
        Assert.Empty(copy.Own);
        copy.GameObject.SetActive(true);
        Assert.Equal(new[] { "Awake", "OnEnable" }, copy.Own);
    }
}
