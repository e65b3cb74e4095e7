using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Sandbox;
using Xunit;

namespace Windlark.Game.Tests.Players;

public sealed class SandboxTests
{
    /// <summary>The flight prototype on a weightless body of mass 7, so each lift of (0, 7, 0) adds exactly 1 to v.y.</summary>
    private static (HeadlessHost Host, PlayerPhysics Physics, Rigidbody Body) Prototype()
    {
        var host = new HeadlessHost(frameStep: 0.02f);
        PlayerPhysics physics;
        Rigidbody body;
        using (SceneBuilding.Batch())
        {
            var go = new GameObject("Prototype");
            go.Transform.Position = new Vector3(0, 10, 0);
            body = go.AddComponent<Rigidbody>();
            body.Mass = 7f;
            body.UseGravity = false;
            physics = go.AddComponent<PlayerPhysics>();
            physics._transform = go.Transform;
            physics._rigidbody = body;
            physics._material = new Material("Prototype");
            physics._downAeroDragFactor = 0f;
            var controller = new GameObject("Controller").AddComponent<PlayerPhysicsTestController>();
            controller._playerPhysics = physics;
        }
        return (host, physics, body);
    }

    [Fact]
    public void Holding_lifts_for_two_seconds_of_stamina_and_releasing_recovers_one_unit_a_second()
    {
        var (host, physics, body) = Prototype();
        using var _ = host;
        Assert.NotNull(GameObject.Find("PlayerPhysicsTestController"));
        host.Step();
        Assert.Equal(10f, physics.CurrentStamina);

        host.Input.Press();
        host.RunSeconds(3f);

        Assert.True(physics.IsUp);
        Assert.Equal(0f, physics.CurrentStamina);
        // One unit of climbing speed for every step of the two seconds, none after.
        Assert.InRange(body.Velocity.Y, 99f, 100f);
        float vy = body.Velocity.Y;
        host.RunSeconds(0.5f);
        Assert.Equal(vy, body.Velocity.Y, 3);
        Assert.Equal(0f * 2, physics._material.GetFloat(PlayerPhysics.ValueProperty));

        host.Input.Release();
        host.RunSeconds(3f);
        Assert.False(physics.IsUp);
        // The controller reads the pointer in the frame update, so the release reaches the next step.
        Assert.InRange(physics.CurrentStamina, 3f - 0.02f - 1e-3f, 3f + 1e-3f);
        Assert.Equal(physics.CurrentStamina * 2, physics._material.GetFloat(PlayerPhysics.ValueProperty), 4);
        host.RunSeconds(10f);
        Assert.Equal(10f, physics.CurrentStamina);
    }

    [Fact]
    public void The_test_controller_restarts_the_run_every_held_frame_and_takes_off_on_J()
    {
        using var c = new CharacterCourse(platformEnd: 100f);
        var controller = new GameObject("PlayerTestController").AddComponent<PlayerTestController>();
        controller._player = c.Player;
        int runs = 0;
        c.Player.OnRun.AddListener(() => runs++);
        c.Player.Clear();
        c.Player.WaitInput();
        c.Player.UpdateProperties();
        c.Host.RunFrames(3);

        // From the second held frame on, each physics step takes off (the button is held) and the update starts the run again.
        c.Host.Input.Press();
        for (int frame = 1; frame <= 10; frame++)
        {
            c.Host.Step();
            Assert.Equal(frame, runs);
            Assert.Equal(frame - 1, c.Jumps.Count);
            Assert.Equal("_runningState", c.State);
        }
        c.Host.Input.Release();
        c.Host.RunFrames(5);
        Assert.Equal(10, runs);

        // Standing still while waiting, J gives the ordinary take-off; the key is read in the update, so the
        // world applies it in the next frame's step.
        c.Player.WaitInput();
        c.Body.Velocity = Vector3.Zero;
        c.Host.RunFrames(30);
        c.Jumps.Clear();
        c.Host.Input.TapKey(Key.J);
        c.Host.RunFrames(2);
        Assert.Equal("_waitingState", c.State);
        Assert.Empty(c.Jumps);
        Assert.Equal(5f - 9.81f * 0.02f, c.Player.Velocity.Y, 1);
        Assert.Equal(5f, c.Player.Velocity.Z, 0);
    }
}
