/*
 * Checks how a Trampoline changes a character's speed, how long it then ignores the character, and
 * that a runner on the ground is not thrown. FallingOntoTrampoline gives the airborne tests a long
 * trigger and resets the character to the same fall at each touch, which makes the resulting
 * speeds comparable. The tests wait for an entry count, step one more frame and then read the
 * velocity.
 */
using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class TrampolineTests : CourseFixture
{
    /// <summary>
    /// The speed before a bounce. The trampoline turns it into about (2, 2, 12): x and z doubled,
    /// and the fall of 10 reversed into a rise of 2.
    /// </summary>
    private static readonly Vector3 Fall = new(1, -10, 6);
    private readonly CompositeDisposable _subscriptions = new();

    private (Player Player, Trampoline Trampoline, Func<int> Entries) FallingOntoTrampoline()
    {
        var player = CourseScene.Character(new Vector3(0, 3, 0));
        Trampoline trampoline;
        using (SceneBuilding.Batch())
        {
            // The trigger runs from z -10 to 50, so the character still meets it after drifting
            // forward between touches.
            var trigger = CourseScene.Trigger("Trampoline", new Vector3(0, 0, 20), new Vector3(8, 1, 60));
            trampoline = trigger.GameObject.AddComponent<Trampoline>();
            trampoline._triggerCollider = trigger;
            trampoline._blockCollider = trigger;
            trampoline._cancelCollider = trigger;
            trampoline._animator = CourseScene.BounceAnimator(trigger.GameObject);
        }
        // At each touch the character is put at the same fall, so every accepted bounce starts from the same speed.
        var entries = CourseScene.CountPlayerEntries(trampoline._triggerCollider, _subscriptions, p => p._rigidbody.Velocity = Fall);
        player.StartRun();
        return (player, trampoline, entries);
    }

    /// <summary>
    /// Lifts the character out of the trigger, waits two frames so that the exit is noticed, and
    /// puts it back at the same z. At y 0.2 it is inside the trigger, whose top is at 0.5, so this
    /// counts as a new entry.
    /// </summary>
    private void TeleportOutAndBackIn(Player player)
    {
        var z = player.Position.Z;
        player._rigidbody.Velocity = Vector3.Zero;
        player.Position = new Vector3(0, 40, z);
        Host.RunFrames(2);
        player.Position = new Vector3(0, 0.2f, z);
    }

    [Fact]
    public void A_fall_at_minus_ten_turns_into_a_rise_at_two_with_forward_and_sideways_speed_doubled()
    {
        var (player, trampoline, entries) = FallingOntoTrampoline();
        Assert.True(Host.RunUntil(() => entries() == 1, 300));
        Assert.True(trampoline._animator.GetCurrentAnimatorStateInfo(0).IsName("Bounce"));

        Host.Step();

        // One step of the character's own fall (gravity, drag, forward push) is on top of the bounce.
        var v = player.Velocity;
        Assert.Equal(2f, v.X, 0.05f);
        Assert.InRange(v.Y, 1.7f, 2.3f);
        Assert.Equal(12f, v.Z, 0.1f);
    }

    [Fact]
    public void After_a_bounce_the_trampoline_ignores_the_character_for_sixty_frames()
    {
        var (player, _, entries) = FallingOntoTrampoline();
        Assert.True(Host.RunUntil(() => entries() == 1, 300));
        // The frame of the accepted bounce is the start of the 60-frame pause, so the checks below
        // count from here.
        int bouncedAt = Time.FrameCount;
        Host.Step();
        Assert.True(player.Velocity.Y > 0);

        TeleportOutAndBackIn(player);
        Assert.True(Host.RunUntil(() => entries() == 2, 5));
        Host.Step();
        Assert.True(Time.FrameCount - bouncedAt < 60);
        // The entry callback sets the fall again even on an ignored touch. A speed near -10
        // therefore means no bounce, while an accepted one would read near 2.
        Assert.True(player.Velocity.Y < -9f, $"a second touch within 60 frames bounced: {player.Velocity}");

        player._rigidbody.Velocity = Vector3.Zero;
        player.Position = new Vector3(0, 40, player.Position.Z);
        // Waits until 61 frames have passed, just beyond the pause. Starting from y 40 at rest
        // keeps the character above the trigger meanwhile, so no extra entry is counted.
        Host.RunUntil(() => Time.FrameCount - bouncedAt >= 61);
        player.Position = new Vector3(0, 0.2f, player.Position.Z);
        Assert.True(Host.RunUntil(() => entries() == 3, 5));
        Host.Step();
        Assert.InRange(player.Velocity.Y, 1.7f, 2.3f);
    }

    [Fact]
    public void Running_into_a_trampoline_plays_the_bounce_but_keeps_the_run_speed()
    {
        Player player;
        Trampoline trampoline;
        using (SceneBuilding.Batch())
        {
            CourseScene.Solid("Platform", new Vector3(0, -0.5f, 20), new Vector3(4, 1, 60));
            var trigger = CourseScene.Trigger("Trampoline", new Vector3(0, 0.3f, 4), new Vector3(4, 0.6f, 1));
            trampoline = trigger.GameObject.AddComponent<Trampoline>();
            trampoline._triggerCollider = trigger;
            trampoline._blockCollider = trigger;
            trampoline._cancelCollider = trigger;
            trampoline._animator = CourseScene.BounceAnimator(trigger.GameObject);
        }
        player = CourseScene.Character(Vector3.Zero);
        var entries = CourseScene.CountPlayerEntries(trampoline._triggerCollider, _subscriptions);
        player.StartRun();
        Host.Step();
        // The Bounce state must not be active before the touch, or the check after it would prove
        // nothing.
        Assert.False(trampoline._animator.GetCurrentAnimatorStateInfo(0).IsName("Bounce"));

        Assert.True(Host.RunUntil(() => entries() == 1, 200));
        Host.RunFrames(2);

        Assert.True(trampoline._animator.GetCurrentAnimatorStateInfo(0).IsName("Bounce"));
        // The run speed stays at 5 and is not doubled to 10, and there is no rise: for a character
        // on the ground the touch plays the animation but leaves the velocity alone.
        Assert.Equal(5f, player.Velocity.Z, 0.05f);
        Assert.InRange(player.Velocity.Y, -0.5f, 0.5f);
        Assert.False(player.IsFlying);
    }
}
