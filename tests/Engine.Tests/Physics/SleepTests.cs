/*
 * Checks that a body at rest goes to sleep, still reports its contacts while asleep, and reacts on
 * the next step when something disturbs it. Most of the work starts in SleepingCrate, which
 * returns only once the crate sleeps; each test then disturbs the scene and reads positions or
 * ContactLog entries. Logs are attached after the crate has fallen asleep, so the earlier
 * collision enter with the ground is not in them. Steps last 0.02 s, and the expected event counts
 * follow from that.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Physics;

// The engine's static Physics class, not the test folder's namespace of the same name.
using Physics = Windlark.Engine.Physics;

/// <summary>
/// Bodies at rest fall asleep, and a world where everything sleeps is not stepped at all; whatever a player can
/// do to a sleeping scene must still act at once.
/// </summary>
public sealed class SleepTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private static Rigidbody Crate(Vector3 position, string name = "crate")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>();
        return go.AddComponent<Rigidbody>();
    }

    /// <summary>A ground and a crate resting on it, run until the crate sleeps.</summary>
    private (BoxCollider Ground, Rigidbody Crate) SleepingCrate()
    {
        var ground = PhysicsFixtures.Ground();
        var crate = Crate(new Vector3(0, 0.5f, 0));
        // Up to 500 frames, or 10 s, are allowed. Failing here separates a crate that never slept
        // from a fault in the behaviour tested later.
        Assert.True(_host.RunUntil(() => crate.IsSleeping, maxFrames: 500), "the resting crate fell asleep");
        return (ground, crate);
    }

    [Fact]
    public void A_sleeping_crate_keeps_its_contact_staying_every_step_and_stays_where_it_is()
    {
        var (ground, crate) = SleepingCrate();
        var groundLog = ground.Add<ContactLog>();
        var crateLog = crate.Add<ContactLog>();
        var rest = crate.Transform.Position;

        _host.RunFrames(100);

        Assert.True(crate.IsSleeping);
        // The logs joined after the contact began: only stays, one per step on each side.
        Assert.Equal(new[] { "CollisionStay:ground" }, crateLog.Folded());
        Assert.Equal(100, crateLog.Count("CollisionStay:ground"));
        Assert.Equal(100, groundLog.Count("CollisionStay:crate"));
        // Exact equality, with no tolerance: a sleeping body must not drift at all, and body and
        // transform must agree.
        Assert.Equal(rest, crate.Transform.Position);
        Assert.Equal(rest, crate.Position);
    }

    /// <summary>
    /// The ways to move a body that the theory below runs through; its switch maps each one to a
    /// single call.
    /// </summary>
    public enum Disturbance
    {
        MoveTransform,
        SetPosition,
        MovePosition,
        SetVelocity,
        AddImpulse,
    }

    [Theory]
    [InlineData(Disturbance.MoveTransform)]
    [InlineData(Disturbance.SetPosition)]
    [InlineData(Disturbance.MovePosition)]
    [InlineData(Disturbance.SetVelocity)]
    [InlineData(Disturbance.AddImpulse)]
    public void A_sleeping_crate_moves_at_once_however_it_is_moved_and_its_transform_follows(Disturbance how)
    {
        var (_, crate) = SleepingCrate();
        var start = crate.Transform.Position;

        switch (how)
        {
            case Disturbance.MoveTransform: crate.Transform.Position = start + new Vector3(3, 2, 0); break;
            case Disturbance.SetPosition: crate.Position = start + new Vector3(3, 2, 0); break;
            case Disturbance.MovePosition: crate.MovePosition(start + new Vector3(3, 2, 0)); break;
            // One step at these speeds moves the crate 3·0.02 = 0.06 along x and, after gravity,
            // about 3.8·0.02 = 0.076 up, just over the 0.05 limits below.
            case Disturbance.SetVelocity: crate.Velocity = new Vector3(3, 4, 0); break;
            default: crate.AddForce(new Vector3(3, 4, 0), ForceMode.Impulse); break;
        }
        // A single step is all the crate gets, so waking one step late would fail the checks that
        // follow.
        _host.Step();

        Assert.False(crate.IsSleeping);
        Assert.True(crate.Transform.Position.X > start.X + 0.05f, $"moved along x: {crate.Transform.Position}");
        Assert.True(crate.Transform.Position.Y > start.Y + 0.05f, $"moved up: {crate.Transform.Position}");
        Assert.Equal(crate.Position, crate.Transform.Position);

        // Left alone again, it falls back onto the ground and follows gravity there.
        _host.RunSeconds(2);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.Equal(crate.Position, crate.Transform.Position);
    }

    [Fact]
    public void A_trigger_moved_onto_a_sleeping_crate_reports_enter_stays_while_it_is_there_and_exit_when_it_leaves()
    {
        var (_, crate) = SleepingCrate();
        // The zone spans x = 9 to 11 and the crate -0.5 to 0.5, so no event may occur before the
        // zone is moved.
        var zone = PhysicsFixtures.StaticBox(new Vector3(10, 0.5f, 0), new Vector3(2, 2, 2), name: "zone", trigger: true);
        var zoneLog = zone.Add<ContactLog>();
        var crateLog = crate.Add<ContactLog>();
        _host.RunFrames(10);
        Assert.Empty(zoneLog.Events);

        zone.Transform.Position = new Vector3(0, 0.5f, 0);
        // Longer than Jitter2 keeps a pair of two resting bodies among its candidates: the stays must go on anyway.
        _host.RunSeconds(4);
        zone.Transform.Position = new Vector3(-10, 0.5f, 0);
        _host.RunFrames(10);

        Assert.Equal(new[] { "TriggerEnter:crate", "TriggerStay:crate", "TriggerExit:crate" }, zoneLog.Folded());
        // The crate's log also holds a ground stay between trigger events, so they are filtered
        // out before folding; otherwise repeated trigger stays would not be neighbours.
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, Fold(crateLog.Events.Where(e => e.StartsWith("Trigger"))));
        // 4 s are 200 steps: the first reports the enter, the other 199 a stay, and the step after
        // the zone leaves reports the exit.
        Assert.Equal(199, zoneLog.Count("TriggerStay:crate"));
    }

    [Fact]
    public void A_trigger_added_over_a_sleeping_crate_enters_on_the_next_step_and_disabling_the_crate_ends_its_contacts()
    {
        var (_, crate) = SleepingCrate();
        var crateLog = crate.Add<ContactLog>();
        _host.RunFrames(5);

        var zone = PhysicsFixtures.StaticBox(new Vector3(0, 0.5f, 0), new Vector3(2, 2, 2), name: "zone", trigger: true);
        var zoneLog = zone.Add<ContactLog>();
        _host.Step();
        // Comparing the whole list shows that the step of the enter does not report a stay as
        // well.
        Assert.Equal(new[] { "TriggerEnter:crate" }, zoneLog.Events);
        Assert.Equal("TriggerEnter:zone", crateLog.Events.Last(e => e.StartsWith("Trigger")));

        // Disabling the collider must end the trigger overlap and the ground contact in the same
        // step, on both logs for the trigger.
        crate.GameObject.GetComponent<BoxCollider>()!.Enabled = false;
        _host.Step();
        Assert.Equal("TriggerExit:crate", zoneLog.Events[^1]);
        Assert.Equal("TriggerExit:zone", crateLog.Events.Last(e => e.StartsWith("Trigger")));
        Assert.Equal("CollisionExit:ground", crateLog.Events.Last(e => e.StartsWith("Collision")));

        // Once the exits are delivered the count must stay put, or a dead pair is still being
        // reported.
        int heard = crateLog.Events.Count;
        _host.RunFrames(5);
        Assert.Equal(heard, crateLog.Events.Count);
        Assert.Equal(new[] { "TriggerEnter:crate", "TriggerExit:crate" }, zoneLog.Folded());
    }

    [Fact]
    public void Gravity_changed_over_a_sleeping_pile_and_a_kinematic_sweep_into_it_both_wake_it()
    {
        var (_, crate) = SleepingCrate();
        var pusher = Crate(new Vector3(-3, 0.5f, 0), "pusher");
        pusher.IsKinematic = true;
        _host.RunFrames(5);
        // Adding a body at a distance must not wake the crate; the sweep below therefore starts
        // against a sleeping one.
        Assert.True(crate.IsSleeping);

        for (int i = 1; i <= 25; i++)
        {
            // The pusher's front face runs from -2.4 to 0 and meets the crate's side at -0.5
            // around i = 20, so the last steps push the crate towards +x.
            pusher.MovePosition(new Vector3(-3 + i * 0.1f, 0.5f, 0));
            _host.Step();
        }
        Assert.True(crate.Transform.Position.X > 0.2f, $"the sweep pushed the crate: {crate.Transform.Position}");

        // The crate has to sleep again first, or the gravity change would act on a body that is
        // already awake.
        Assert.True(_host.RunUntil(() => crate.IsSleeping, maxFrames: 500));
        Physics.Gravity = new Vector3(0, 9.81f, 0);
        _host.RunSeconds(0.5f);
        // Half a second at 9.81 lifts the crate by about 1.2 from its resting height of 0.5, to
        // roughly 1.7.
        Assert.True(crate.Transform.Position.Y > 1.5f, $"the crate fell upwards: {crate.Transform.Position}");
    }

    /// <summary>
    /// Folds neighbouring repeats like ContactLog.Folded, but accepts any sequence, so a filtered
    /// log can be folded too; an empty one gives an empty list.
    /// </summary>
    private static List<string> Fold(IEnumerable<string> events)
    {
        var r = new List<string>();
        foreach (var e in events)
        {
            if (r.Count == 0 || r[^1] != e) r.Add(e);
        }
        return r;
    }
}
