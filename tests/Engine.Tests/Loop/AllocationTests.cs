/*
 * Measures the bytes the test thread allocates while the host runs and requires exactly zero, once
 * for a busy frame loop and once for objects being shown and hidden. Both tests first run the same
 * work unmeasured, so that compiling and the growth of lists are over, then take the difference of
 * two readings of GC.GetAllocatedBytesForCurrentThread. The assertions come after the second
 * reading because they may allocate themselves.
 */
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

public sealed class AllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Mover : Behaviour
    {
        public float Value;
        public int Steps;

        protected internal override void FixedUpdate() => Steps++;

        protected internal override void Update() => Value += Time.DeltaTime;

        /// <summary>
        /// Uses the value Update has just changed, so the measured frames include a real transform
        /// change each time.
        /// </summary>
        protected internal override void LateUpdate() => Transform.LocalPosition = new System.Numerics.Vector3(Value, 0, 0);
    }

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    [Fact]
    public void The_frame_loop_allocates_nothing_in_steady_state()
    {
        var subscriptions = new CompositeDisposable();
        var movers = new List<Mover>();
        int changes = 0;
        int ticks = 0;
        for (int i = 0; i < 20; i++)
        {
            var m = new GameObject($"mover {i}").AddComponent<Mover>();
            movers.Add(m);
            // Even movers are watched for value changes and odd ones get a plain per-frame
            // subscription, ten of each, so both kinds of stream are measured together.
            if (i % 2 == 0)
                Observable.EveryValueChanged(m, x => x.Value, EngineStreams.Update).Subscribe(_ => changes++).AddTo(subscriptions);
            else
                EngineStreams.EveryUpdate().Subscribe(_ => ticks++).AddTo(subscriptions);
        }
        EngineStreams.EveryFixedStep().Subscribe(_ => ticks++).AddTo(subscriptions);
        Observable.Interval(TimeSpan.FromSeconds(0.05), EngineStreams.ScaledTime).Subscribe(_ => ticks++).AddTo(subscriptions);
        movers[0].StartCoroutine(EveryFrame());
        _host.Input.Press();

        _host.RunFrames(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.RunFrames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // One physics step in each of the 60 + 300 frames gives 360, which also proves that the
        // measured loop did its work.
        Assert.All(movers, m => Assert.Equal(360, m.Steps));
        // Ten watched values change in every frame because Update adds the frame time, so the 300
        // measured frames alone bring 3,000 changes.
        Assert.True(changes >= 10 * 300);
        subscriptions.Dispose();
    }

    private sealed class Counted : Behaviour
    {
        public int Enables;
        public int Disables;

        protected internal override void OnEnable() => Enables++;

        protected internal override void OnDisable() => Disables++;

        protected internal override void Update() { }
    }

    /// <summary>Screens show and hide objects in steady play: a shown object's behaviours are enabled and hooked into the loop, then unhooked.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 0)]
    [InlineData(2, 4)]
    public void Showing_and_hiding_an_object_allocates_nothing(int behaviours, int children)
    {
        var root = new GameObject("shown");
        var all = new List<Counted>();
        for (int b = 0; b < behaviours; b++) all.Add(root.AddComponent<Counted>());
        for (int c = 0; c < children; c++)
        {
            var child = new GameObject("child " + c);
            child.Transform.SetParent(root.Transform);
            all.Add(child.AddComponent<Counted>());
        }
        // Three unmeasured rounds of the same hide and show let whatever is made on first use be
        // made before the count starts.
        for (int i = 0; i < 3; i++)
        {
            root.SetActive(false);
            _host.Step();
            root.SetActive(true);
            _host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            root.SetActive(false);
            _host.Step();
            root.SetActive(true);
            _host.Step();
        }
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        // Adding the component enables it once, and 3 + 50 rounds each disable and enable it
        // again: 54 enables and 53 disables. The children's behaviours are in the list too, so
        // switching the root must reach them.
        Assert.All(all, c => Assert.Equal((54, 53), (c.Enables, c.Disables)));
        Assert.Equal(0, spent);
    }
}
