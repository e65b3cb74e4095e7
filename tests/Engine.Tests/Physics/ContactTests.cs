/*
 * Steps a headless world and checks which contact callbacks arrive, in what order and on which
 * objects, as bodies pass, land, rest, move with a parent or stop existing. Most tests attach
 * ContactLog components, advance the host by frames or seconds, then read the logged events,
 * positions and raycasts. xUnit builds a new host for each case and disposes it afterwards.
 * Expected numbers rest on the 0.02 s frame step, so changing it means working out the frame
 * counts and distances again.
 */
using System.Numerics;
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

// The engine's static Physics class, not the test folder's namespace of the same name.
using Physics = Windlark.Engine.Physics;

public sealed class ContactTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    /// <summary>A kinematic box that slides along x at 5 m/s, driven by its transform.</summary>
    private sealed class Slider : Behaviour
    {
        /// <summary>
        /// At a 0.02 s step this is 0.1 m per frame, the same speed the non-kinematic case gets
        /// from its velocity, so both cases share their expected numbers.
        /// </summary>
        protected internal override void Update() => Transform.Position += new Vector3(5f * Time.DeltaTime, 0, 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_body_passing_through_a_static_trigger_reports_enter_stays_and_exit_on_both_sides(bool kinematic)
    {
        var zone = PhysicsFixtures.StaticBox(new Vector3(0, 0, 0), new Vector3(1, 1, 1), name: "zone", trigger: true);
        var zoneLog = zone.Add<ContactLog>();
        var mover = new GameObject("mover");
        // The overlap runs from x = -0.75 to 0.75 (half the box plus the radius). Starting at -2,
        // the mover reaches about 3 after one second, well clear of the zone, so the exit falls
        // within the run.
        mover.Transform.Position = new Vector3(-2, 0, 0);
        mover.AddComponent<SphereCollider>().Radius = 0.25f;
        var body = mover.AddComponent<Rigidbody>();
        body.UseGravity = false;
        if (kinematic) mover.AddComponent<Slider>();
        body.IsKinematic = kinematic;
        if (!kinematic) body.Velocity = new Vector3(5, 0, 0);
        var moverLog = mover.AddComponent<ContactLog>();

        _host.RunSeconds(1);

        // Folded turns a run of repeated stays into one entry, which lets the order be compared
        // without knowing the number of steps.
        Assert.Equal(new[] { "TriggerEnter:mover", "TriggerStay:mover", "TriggerExit:mover" }, zoneLog.Folded());
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, moverLog.Folded());
        // Overlap spans 1.5 m at 5 m/s: about 15 steps inside; the sphere passes, it is never pushed.
        Assert.InRange(zoneLog.Count("TriggerStay:mover"), 12, 16);
        Assert.True(mover.Transform.Position.X > 2.5f);
        Assert.DoesNotContain(zoneLog.Events, e => e.StartsWith("Collision"));
    }

    [Fact]
    public void A_ball_landing_on_the_ground_enters_once_stays_while_resting_and_exits_when_lifted()
    {
        var ground = PhysicsFixtures.Ground();
        var groundLog = ground.Add<ContactLog>();
        var ball = PhysicsFixtures.Ball(new Vector3(0, 1.5f, 0));
        var ballLog = ball.Add<ContactLog>();

        // Falling 1 m takes about 0.45 s, which leaves roughly a second of resting in which a
        // second enter would show up.
        _host.RunSeconds(1.5f);
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionStay:ground" }, ballLog.Folded());
        Assert.Equal(new[] { "CollisionEnter:ball" }, groundLog.Folded().Take(1));
        // The ball sees the normal pointing up at it, the ground sees it pointing down; the impact speed is
        // that before the hit (≈ √(2·9.81·1) upward relative to the ball).
        Assert.True(Vector3.Dot(ballLog.EnterNormals[0], Vector3.UnitY) > 0.99f);
        Assert.True(Vector3.Dot(groundLog.EnterNormals[0], Vector3.UnitY) < -0.99f);
        // The formula gives about 4.4 m/s; the range leaves room for stepping and for where
        // contact is first noticed.
        Assert.InRange(ballLog.EnterRelativeVelocities[0].Y, 3.5f, 5f);

        ball.Position = new Vector3(0, 5, 0);
        // Jitter2 retires a broken contact within a step or two of the bodies parting.
        _host.RunFrames(3);
        Assert.Equal("CollisionExit:ground", ballLog.Events[^1]);
        Assert.Equal("CollisionExit:ball", groundLog.Events[^1]);
        // The ball is still falling from 5 m during these frames, so an unchanged count shows that
        // neither stays nor a second exit follow the first exit.
        int n = ballLog.Events.Count;
        _host.RunFrames(5);
        Assert.Equal(n, ballLog.Events.Count);
    }

    [Fact]
    public void The_collision_passed_to_stays_is_the_same_object_every_step()
    {
        PhysicsFixtures.Ground();
        var ball = PhysicsFixtures.Ball(new Vector3(0, 0.5f, 0));
        // Compares by identity, so one entry after many stays means the same instance was handed
        // over each time. An empty set would fail too, so at least one stay must arrive.
        var seen = new HashSet<Collision>(ReferenceEqualityComparer.Instance);
        using var sub = ball.OnCollisionStayAsObservable().Subscribe(c => seen.Add(c));
        _host.RunFrames(20);
        Assert.Single(seen);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter.
    /// </summary>
    public enum Ending
    {
        DisableCollider,
        DestroyObject,
        DestroyImmediate,
        DeactivateObject,
    }

    [Theory]
    [InlineData(Ending.DisableCollider)]
    [InlineData(Ending.DestroyObject)]
    [InlineData(Ending.DestroyImmediate)]
    [InlineData(Ending.DeactivateObject)]
    public void A_collider_that_stops_while_touching_sends_exit_and_no_more_stays(Ending ending)
    {
        // The zone reaches from -2 to 2 and the ground's top is at -1, so a ball centred at -0.5
        // rests on the ground while inside the trigger. Each ending therefore has to close a
        // trigger contact and a collision at once.
        var zone = PhysicsFixtures.StaticBox(Vector3.Zero, new Vector3(4, 4, 4), name: "zone", trigger: true);
        var zoneLog = zone.Add<ContactLog>();
        var ground = PhysicsFixtures.Ground(top: -1f);
        var groundLog = ground.Add<ContactLog>();
        var ball = PhysicsFixtures.Ball(new Vector3(0, -0.5f, 0));
        _host.RunFrames(10);
        Assert.Equal("TriggerStay:ball", zoneLog.Events[^1]);
        Assert.Equal("CollisionStay:ball", groundLog.Events[^1]);

        var ballCollider = ball.GetComponent<SphereCollider>()!;
        switch (ending)
        {
            case Ending.DisableCollider: ballCollider.Enabled = false; break;
            case Ending.DestroyObject: EngineObject.Destroy(ball.GameObject); break;
            case Ending.DestroyImmediate: EngineObject.DestroyImmediate(ball.GameObject); break;
            case Ending.DeactivateObject: ball.GameObject.SetActive(false); break;
        }
        _host.RunFrames(5);

        // The count rules out a repeated exit, and the check on the last event rules out a stay
        // after it.
        Assert.Equal(1, zoneLog.Count("TriggerExit:ball"));
        Assert.Equal("TriggerExit:ball", zoneLog.Events[^1]);
        Assert.Equal(1, groundLog.Count("CollisionExit:ball"));
        Assert.Equal("CollisionExit:ball", groundLog.Events[^1]);
        // Nothing hits the ball any more: not a ray either.
        Assert.False(Physics.Raycast(new Vector3(0, -0.5f, -5), Vector3.UnitZ, out var hit, 10f, queryTriggerInteraction: QueryTriggerInteraction.Ignore), hit.Collider?.Name);
    }

    [Fact]
    public void Reactivating_an_object_puts_its_colliders_and_body_back()
    {
        PhysicsFixtures.Ground();
        var ball = PhysicsFixtures.Ball(new Vector3(0, 0.5f, 0));
        var log = ball.Add<ContactLog>();
        _host.RunFrames(5);

        ball.GameObject.SetActive(false);
        _host.RunFrames(5);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        ball.GameObject.SetActive(true);
        // Cleared after reactivation but before the next step, so the first entry must come from
        // the new contact and not from the earlier landing.
        log.Events.Clear();
        _host.RunFrames(30);

        // It is a body again (it rests instead of hanging or falling through) and it touches the ground anew.
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1);
        Assert.Equal("CollisionEnter:ground", log.Events[0]);
        Assert.True(Physics.Raycast(new Vector3(0, 0.5f, -5), Vector3.UnitZ, out var hit));
        Assert.Equal("ball", hit.Collider!.Name);
    }

    [Fact]
    public void A_child_collider_moves_with_the_parent_body_and_its_contacts_reach_both_objects()
    {
        var zone = PhysicsFixtures.StaticBox(new Vector3(3, 0, 0), Vector3.One, name: "zone", trigger: true);
        var root = new GameObject("root");
        var body = root.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var rootLog = root.AddComponent<ContactLog>();
        var child = new GameObject("probe");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        var probe = child.AddComponent<SphereCollider>();
        probe.Radius = 0.2f;
        var childLog = child.AddComponent<ContactLog>();
        // The child has no Rigidbody of its own, so its collider belongs to the one on the parent.
        Assert.Same(body, probe.AttachedRigidbody);

        body.Velocity = new Vector3(2, 0, 0);
        // 40 frames of 0.02 s at 2 m/s move the root 1.6 m and the child from 1 to 2.6. The probe,
        // 0.2 m in radius, meets the zone's face at x = 2.5 once the root has gone 1.3 m, around
        // frame 33.
        _host.RunFrames(40);

        Assert.Contains("TriggerEnter:zone", childLog.Events);
        Assert.Contains("TriggerEnter:zone", rootLog.Events);
        Assert.Equal(1.6f, root.Transform.Position.X, 2);
        Assert.Equal(2.6f, child.Transform.Position.X, 2);
    }

    [Fact]
    public void A_static_collider_follows_its_transform_when_something_animates_it()
    {
        var platform = PhysicsFixtures.StaticBox(new Vector3(0, 0, 0), new Vector3(2, 0.2f, 2), name: "platform");
        // The height is the platform's half thickness of 0.1 plus the radius of 0.5, so the ball
        // is already at resting height where the platform will arrive. Only one step passes before
        // the move, so it hardly falls.
        var ball = PhysicsFixtures.Ball(new Vector3(10, 0.6f, 0), radius: 0.5f);
        _host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
        // From y = 5 down to the platform's top at 0.1.
        Assert.Equal(4.9f, hit.Distance, 3);

        platform.Transform.Position = new Vector3(10, 0, 0);
        _host.RunFrames(30);

        // The old place must be empty as well: a collider left behind would still stop this ray.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, out _));
        Assert.True(Physics.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out hit));
        Assert.Equal("platform", hit.Collider!.Name);
        // From x = 5 to the near face at 9, one metre short of the platform's centre.
        Assert.Equal(4f, hit.Distance, 3);
        // The ball that was left in the air over the new place now rests on the platform.
        Assert.Equal(0.6f, ball.Transform.Position.Y, 1);
    }

    private sealed class ThrowingListener : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_contact_callback_is_logged_and_the_others_still_run()
    {
        var zone = PhysicsFixtures.StaticBox(Vector3.Zero, Vector3.One, name: "zone", trigger: true);
        // Added before the log, so if callbacks run in component order, an exception that stopped
        // the dispatch would leave the log empty.
        zone.Add<ThrowingListener>();
        var log = zone.Add<ContactLog>();
        var ball = PhysicsFixtures.Ball(Vector3.Zero);
        ball.UseGravity = false;
        _host.Step();
        Assert.Equal("TriggerEnter:ball", log.Events[0]);
        Assert.True(_host.LogLines.Contains("boom"));
    }
}
