/*
 * Measures how many managed bytes 200 frames allocate on the test's own thread while fifty boxes
 * rest on a ground, ten watched by a Behaviour callback and ten by an R3 subscription. A first run
 * of 200 frames lets the pile settle before the counter is read, and a second run of the same
 * length is the one measured. Events counted by both kinds of observer show that callbacks really
 * ran during it.
 */
using System.Diagnostics;
using System.Numerics;
using R3;
using Xunit;
using Xunit.Abstractions;

namespace Windlark.Engine.Tests.Physics;

public sealed class PhysicsAllocationTests(ITestOutputHelper output) : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly CompositeDisposable _subscriptions = new();

    public void Dispose()
    {
        _subscriptions.Dispose();
        _host.Dispose();
    }

    private sealed class Counter : Behaviour
    {
        public int Stays;
        public float Depth;

        protected internal override void OnCollisionStay(Collision c)
        {
            Stays++;
            for (int i = 0; i < c.ContactCount; i++) Depth += c.GetContact(i).Separation;
        }
    }

    [Fact]
    public void A_step_with_fifty_touching_boxes_and_contact_observers_allocates_nothing()
    {
        PhysicsFixtures.Ground();
        var counters = new List<Counter>();
        int streamed = 0;
        for (int i = 0; i < 50; i++)
        {
            var go = new GameObject("box" + i);
            // Integer division stacks the boxes in layers of ten: i = 23 gives x = -2.5, y = 0.5 +
            // 2·1.02 = 2.54 and z = 0.2.
            go.Transform.Position = new Vector3(i % 10 * 1.5f - 7, 0.5f + i / 10 * 1.02f, (i % 3) * 0.1f);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            if (i < 10) counters.Add(go.AddComponent<Counter>());
            else if (i < 20) _subscriptions.Add(go.Transform.OnCollisionStayAsObservable().Subscribe(_ => streamed++));
        }

        _host.RunFrames(200);
        int before = counters.Sum(c => c.Stays) + streamed;
        var clock = new Stopwatch();
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        clock.Start();
        _host.RunFrames(200);
        clock.Stop();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;

        output.WriteLine($"{200 / clock.Elapsed.TotalSeconds:F0} steps/s, {allocated} bytes");
        // The twenty observers must add more than 2000 stays, above ten a frame on average;
        // otherwise a world without contacts could pass the zero-byte check.
        Assert.True(counters.Sum(c => c.Stays) + streamed > before + 200 * 10, "the observers heard the resting contacts");
        Assert.Equal(0, allocated);
    }
}
