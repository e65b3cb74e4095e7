/*
 * Checks how a Rigidbody turns forces, gravity, drag and direct moves into velocity and position.
 * Each test sets up bodies, advances the host in steps of 0.02 s and compares the outcome with
 * hand-worked values. Several tests set the static gravity to zero first, so that only the effect
 * under test changes the velocity. The tests also fix when a change shows: forces wait for the
 * step, while a written velocity or position can be read back at once.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

// The engine's static Physics class, not the test folder's namespace of the same name.
using Physics = Windlark.Engine.Physics;

public sealed class RigidbodyTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Adds its force from inside FixedUpdate, so the test can check that the step in progress
    /// already uses it.
    /// </summary>
    private sealed class Pusher : Behaviour
    {
        public Rigidbody Body = null!;
        public Vector3 Force;
        public ForceMode Mode;
        public bool Once = true;
        private bool _done;

        protected internal override void FixedUpdate()
        {
            // With Once set, later fixed updates add nothing, so the force acts in a single step.
            if (_done && Once) return;
            _done = true;
            Body.AddForce(Force, Mode);
        }
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F·dt/m = 10·0.02/2
    [InlineData(ForceMode.Acceleration, 0.2f)]   // F·dt
    [InlineData(ForceMode.Impulse, 5f)]          // F/m
    [InlineData(ForceMode.VelocityChange, 10f)]  // F
    public void A_force_added_in_FixedUpdate_changes_the_velocity_of_that_step_by_its_mode(ForceMode mode, float expected)
    {
        Physics.Gravity = Vector3.Zero;
        var body = PhysicsFixtures.Ball(new Vector3(0, 5, 0));
        body.Mass = 2f;
        var pusher = body.Add<Pusher>();
        pusher.Body = body;
        pusher.Force = new Vector3(10, 0, 0);
        pusher.Mode = mode;

        _host.Step();

        Assert.Equal(expected, body.Velocity.X, 4);
        Assert.Equal(0f, body.Velocity.Y, 4);
        // The body moved by the new velocity within that same step.
        Assert.Equal(expected * 0.02f, body.Transform.Position.X, 4);
    }

    [Fact]
    public void Forces_collect_until_the_step_while_setting_the_velocity_acts_at_once()
    {
        Physics.Gravity = Vector3.Zero;
        var body = PhysicsFixtures.Ball(new Vector3(0, 5, 0));
        body.AddForce(new Vector3(0, 0, 3), ForceMode.VelocityChange);
        // The added force is pending and must not show in the velocity yet.
        Assert.Equal(Vector3.Zero, body.Velocity);

        // Writing the velocity must not discard the pending change: the step ends with 1 along x
        // from this line and 3 along z from the force.
        body.Velocity = new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), body.Velocity);

        _host.Step();
        Assert.Equal(1f, body.Velocity.X, 4);
        Assert.Equal(3f, body.Velocity.Z, 4);
    }

    [Fact]
    public void Gravity_accelerates_dynamic_bodies_and_leaves_kinematic_and_gravity_free_ones_alone()
    {
        Assert.Equal(new Vector3(0, -9.81f, 0), Physics.Gravity);
        var falling = PhysicsFixtures.Ball(new Vector3(0, 100, 0), name: "falling");
        var kinematic = PhysicsFixtures.Ball(new Vector3(5, 100, 0), name: "kinematic");
        kinematic.IsKinematic = true;
        var floating = PhysicsFixtures.Ball(new Vector3(10, 100, 0), name: "floating");
        floating.UseGravity = false;

        // 50 steps of 0.02 s make one second, so the falling speed equals the gravity constant.
        _host.RunFrames(50);

        Assert.Equal(-9.81f, falling.Velocity.Y, 2);
        // Semi-implicit Euler over 50 steps: between ½gt² and the same plus one step's worth.
        float drop = 100 - falling.Transform.Position.Y;
        // Updating velocity before position gives 9.81·0.02²·(50·51/2) ≈ 5.00, compared with 4.905
        // for ½gt².
        Assert.InRange(drop, 4.9f, 5.1f);
        Assert.Equal(100f, kinematic.Transform.Position.Y, 4);
        Assert.Equal(100f, floating.Transform.Position.Y, 4);

        // The floating body has no speed so far, so one second under the new gravity must give
        // exactly this vector's z, about -2.
        Physics.Gravity = new Vector3(0, 0, -2);
        floating.UseGravity = true;
        _host.RunFrames(50);
        Assert.Equal(-2f, floating.Velocity.Z, 2);
    }

    [Fact]
    public void A_body_comes_to_rest_on_the_ground_and_its_transform_follows_it()
    {
        PhysicsFixtures.Ground();
        var ball = PhysicsFixtures.Ball(new Vector3(0, 3, 0));

        // The fall of 2.5 units takes about 0.7 s, which leaves the rest of the time for settling.
        _host.RunSeconds(3);

        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal(ball.Position, ball.Transform.Position);
        Assert.True(ball.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_the_transform_of_a_body_teleports_it_and_Position_moves_both()
    {
        Physics.Gravity = Vector3.Zero;
        var ball = PhysicsFixtures.Ball(new Vector3(0, 0, 0));
        _host.Step();

        // A transform write is checked on the body after a step, whereas writing Position below
        // must reach the transform immediately.
        ball.Transform.Position = new Vector3(4, 0, 0);
        _host.Step();
        Assert.Equal(4f, ball.Position.X, 4);

        ball.Position = new Vector3(-3, 1, 0);
        Assert.Equal(new Vector3(-3, 1, 0), ball.Transform.Position);
        _host.Step();
        Assert.Equal(-3f, ball.Transform.Position.X, 4);
    }

    [Fact]
    public void A_kinematic_body_moved_with_MovePosition_pushes_a_dynamic_body_and_is_not_pushed_back()
    {
        Physics.Gravity = Vector3.Zero;
        var pusherGo = new GameObject("pusher");
        pusherGo.AddComponent<BoxCollider>();
        var pusher = pusherGo.AddComponent<Rigidbody>();
        pusher.IsKinematic = true;
        var ball = PhysicsFixtures.Ball(new Vector3(1.2f, 0, 0));

        for (int i = 1; i <= 25; i++)
        {
            // The targets advance 0.04 per step and end at x = 1, which puts the pusher's front
            // face at 1.5. The ball begins at 1.2, so passing 1.45 shows that it was pushed.
            pusher.MovePosition(new Vector3(0.04f * i, 0, 0));
            _host.Step();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 3);
        Assert.True(ball.Transform.Position.X > 1.45f, $"ball at {ball.Transform.Position.X}");
        // The pusher covered a whole unit, yet as a kinematic body it must report no velocity
        // afterwards.
        Assert.Equal(Vector3.Zero, pusher.Velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void FreezeRotation_keeps_torques_and_off_centre_hits_from_turning_the_body(bool frozen)
    {
        Physics.Gravity = Vector3.Zero;
        var go = new GameObject("capsule");
        go.AddComponent<CapsuleCollider>();
        var body = go.AddComponent<Rigidbody>();
        body.FreezeRotation = frozen;
        // A ball hits the top of the capsule from the side.
        var ball = PhysicsFixtures.Ball(new Vector3(-2, 0.8f, 0), radius: 0.3f);
        // Hitting 0.8 above the centre towards +x turns the capsule about -z, the same sense as
        // the torque below, so the two effects add up instead of cancelling.
        ball.Velocity = new Vector3(6, 0, 0);
        body.AddTorque(new Vector3(0, 0, -2), ForceMode.VelocityChange);

        _host.RunFrames(30);

        // W is the cosine of half the angle. Abs is needed because q and -q are the same rotation,
        // and the clamp keeps rounding above 1 from making Acos return NaN.
        float angle = 2 * MathF.Acos(Math.Clamp(MathF.Abs(go.Transform.Rotation.W), 0, 1));
        if (frozen)
        {
            Assert.Equal(0f, angle, 4);
            Assert.Equal(Vector3.Zero, body.AngularVelocity);
            // Without this check the frozen case would also pass if the ball had missed.
            Assert.True(body.Velocity.X > 0.1f, "the hit still pushes the body along");
        }
        else
        {
            Assert.True(angle > 0.5f, $"turned by {angle}");
        }
    }

    [Fact]
    public void Drag_slows_a_body_by_the_drag_rate_each_step()
    {
        Physics.Gravity = Vector3.Zero;
        var ball = PhysicsFixtures.Ball(Vector3.Zero);
        ball.Drag = 5f;
        ball.Velocity = new Vector3(10, 0, 0);
        _host.Step();
        // One step keeps 1 - 5·0.02 = 0.9 of the speed, so 10 becomes 9.
        Assert.Equal(10f * (1 - 5f * 0.02f), ball.Velocity.X, 3);
    }
}
