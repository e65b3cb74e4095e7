using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

/// <summary>
/// A contact much deeper than the usual few millimetres (a hard landing) is solved by a slower method whose buffers the
/// physics library makes per thread on first use. The world makes them before its first step, so the first hard landing
/// in the middle of play costs nothing.
/// </summary>
public sealed class DeepContactAllocationTests
{
    [Fact]
    public void The_first_deep_contact_on_a_thread_allocates_nothing()
    {
        // A thread of its own: one that has solved a deep contact before would hide the first time's buffers.
        (long Bytes, float Rise) result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                result = SinkABoxIntoTheGround();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();

        Assert.Null(failure);
        Assert.True(result.Rise > 0.01f, $"The box sunk 30 cm into the ground rose {result.Rise} m in the step.");
        Assert.Equal(0, result.Bytes);
    }

    private static (long, float) SinkABoxIntoTheGround()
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
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (bytes, go.Transform.Position.Y - 0.2f);
    }
}
