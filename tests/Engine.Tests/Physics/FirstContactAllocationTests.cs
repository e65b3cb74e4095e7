using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

/// <summary>
/// The first contacts of a session are as free as later ones: the physics library's tables, pools and per-thread
/// buffers have their room before the world's first step, so the first landing, the first hard one (a contact much
/// deeper than the usual few millimetres, solved by a slower method with buffers of its own) and the first bodies that
/// come apart again allocate nothing in the middle of play. Each case runs on a thread of its own: one that has stepped
/// a world before would hide the first time's buffers.
/// </summary>
public sealed class FirstContactAllocationTests
{
    private sealed class Touches : Behaviour
    {
        public int Enters;
        public int Exits;

        protected internal override void OnCollisionEnter(Collision collision) => Enters++;

        protected internal override void OnCollisionExit(Collision collision) => Exits++;
    }

    [Fact]
    public void The_first_deep_contact_allocates_nothing()
    {
        var (bytes, rise) = OnFreshThread(() =>
        {
            using var host = new HeadlessHost(frameStep: 0.02f);
            PhysicsFixtures.Ground();
            var go = new GameObject("box");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>();
            var body = go.AddComponent<Rigidbody>();
            // Resting first, so that the pair and its contact exist and only the depth is new.
            host.RunFrames(30);
            body.Position = new Vector3(0, 0.2f, 0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            return (GC.GetAllocatedBytesForCurrentThread() - before, go.Transform.Position.Y - 0.2f);
        });

        Assert.True(rise > 0.01f, $"The box sunk 30 cm into the ground rose {rise} m in the step.");
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Boxes_landing_in_pairs_and_pushed_apart_allocate_nothing_from_the_first_contact()
    {
        var (bytes, touches) = OnFreshThread(() =>
        {
            using var host = new HeadlessHost(frameStep: 0.02f);
            PhysicsFixtures.Ground();
            var right = new List<Rigidbody>();
            var counters = new List<Touches>();
            // Six pairs of boxes side by side, each pair one island once it has touched.
            for (int i = 0; i < 6; i++)
            {
                for (int side = 0; side < 2; side++)
                {
                    var go = new GameObject($"box{i}-{side}");
                    go.Transform.Position = new Vector3(side * 0.995f, 2f + i * 0.1f, i * 3f - 12f);
                    go.AddComponent<BoxCollider>();
                    var rb = go.AddComponent<Rigidbody>();
                    counters.Add(go.AddComponent<Touches>());
                    if (side == 1) right.Add(rb);
                }
            }
            // The first step makes the world's thread buffers; every box is still in the air.
            host.Step();
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.RunFrames(120);
            foreach (var rb in right) rb.Velocity = new Vector3(4f, 0f, 0f);
            host.RunFrames(120);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int enters = 0, exits = 0;
            foreach (var c in counters)
            {
                enters += c.Enters;
                exits += c.Exits;
            }
            return (bytes, (enters, exits));
        });

        // Each box met the ground and its neighbour, and each pair came apart.
        Assert.True(touches.Item1 >= 24, $"{touches.Item1} contacts began.");
        Assert.True(touches.Item2 >= 12, $"{touches.Item2} contacts ended.");
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Runs the case on a fresh thread, with a world and bodies of its own, and gives what it measured the second time.
    /// The first run is there for what the process makes once (the runtime's and the engine's statics, which another
    /// test running beside this one may or may not have made already); the second still meets a new thread, world and
    /// bodies, which are what the reserve is for.
    /// </summary>
    private static T OnFreshThread<T>(Func<T> run)
    {
        RunOnNewThread(run);
        return RunOnNewThread(run);
    }

    private static T RunOnNewThread<T>(Func<T> run)
    {
        T result = default!;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = run();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("The case failed on its thread.", failure);
        return result;
    }
}
