/*
 * Follows contact events through their observable form: one step brings a ball into a trigger,
 * destroying the ball ends the contact, and destroying the trigger's object completes the stream.
 * The shared list records the order across three subscriptions.
 */
using System.Numerics;
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

public sealed class ContactStreamTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Streams_forward_contacts_in_subscription_order_and_complete_when_the_object_is_destroyed()
    {
        var zone = PhysicsFixtures.StaticBox(Vector3.Zero, Vector3.One, name: "zone", trigger: true);
        var order = new List<string>();
        bool completed = false;
        using var first = zone.OnTriggerEnterAsObservable().Subscribe(c => order.Add("first:" + c.Name));
        using var second = zone.Transform.OnTriggerEnterAsObservable().Subscribe(c => order.Add("second:" + c.Name), _ => completed = true);
        using var exits = zone.OnTriggerExitAsObservable().Subscribe(c => order.Add("exit:" + c.Name));
        // Three subscriptions, one of them made through the Transform, must share one relay
        // component.
        Assert.Single(zone.GameObject.GetComponents<Behaviour>(), b => b.GetType().Name == "ContactStreamRelay");

        var ball = PhysicsFixtures.Ball(Vector3.Zero);
        // Without gravity the ball stays inside the zone, so the exit can only come from
        // destroying it.
        ball.UseGravity = false;
        _host.Step();
        EngineObject.Destroy(ball.GameObject);
        _host.RunFrames(2);
        Assert.Equal(new[] { "first:ball", "second:ball", "exit:ball" }, order);

        EngineObject.Destroy(zone.GameObject);
        _host.Step();
        Assert.True(completed);
    }
}
