/*
 * Runs a real character through a Ring and checks its payment, its visibility and its cost on a
 * repeated pass. BuildRing makes a trigger with a look and a sparkle, and CountPlayerEntries
 * supplies a counter that the tests wait on, so they act on the touch itself and not on a guessed
 * time. Payments are read from the character's OnGetMoney event. PassOnceAndStandAbove prepares
 * the second pass for the last two tests.
 */
using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

public sealed class RingTests : CourseFixture
{
    private readonly CompositeDisposable _subscriptions = new();

    private static Ring BuildRing(Vector3 at, float coin)
    {
        using (SceneBuilding.Batch())
        {
            var trigger = CourseScene.Trigger("Ring", at, new Vector3(8, 3, 1));
            var look = new GameObject("Look");
            look.Transform.SetParent(trigger.Transform, false);
            var renderer = look.AddComponent<MeshRenderer>();
            renderer.Mesh = Mesh.CreateSphere(1f, 8);
            var sparkle = new GameObject("Sparkle").AddComponent<ParticleSystem>();
            sparkle.Transform.SetParent(trigger.Transform, false);
            // The sparkle must not start by itself, or the later check that it plays after a pass
            // would prove nothing.
            sparkle.PlayOnAwake = false;
            var ring = trigger.GameObject.AddComponent<Ring>();
            ring._renderer = renderer;
            ring._collider = trigger;
            ring._particle = sparkle;
            ring._coin = coin;
            return ring;
        }
    }

    [Theory]
    [InlineData("Ground", ResultKind.Fail)]
    [InlineData("Goal", ResultKind.Success)]
    public void Passing_a_ring_pays_and_hides_it_until_the_attempt_ends(string landingTag, ResultKind result)
    {
        var player = CourseScene.Character(new Vector3(0, 4, 0), income: 0.25f);
        var ring = BuildRing(new Vector3(0, 0.5f, 15), coin: 5f);
        // The tag of the body below decides the ending: Ground gives Fail and Goal gives Success.
        // The ring has to come back in both cases.
        using (SceneBuilding.Batch()) CourseScene.Solid(landingTag, new Vector3(0, -12, 50), new Vector3(20, 1, 200), landingTag);
        var box = CourseScene.FloatingBox("Crate", new Vector3(0, 0, 4));
        var paid = new List<float>();
        player.OnGetMoney.AddListener(paid.Add);
        var entries = CourseScene.CountPlayerEntries(ring._collider, _subscriptions);

        // Something that is not the character passes first and is ignored.
        box.Velocity = new Vector3(0, 0, 20);
        Host.RunFrames(10);
        Assert.True(ring._renderer.Enabled);
        Assert.False(ring._particle.IsPlaying);

        player.StartRun();
        Assert.True(Host.RunUntil(() => entries() == 1, 300));
        // The event also carries other payments, so the ring's 5 is picked out by value. The next
        // line allows no amounts besides it and the character's income of 0.25.
        Assert.Equal([5f], paid.FindAll(static c => c == 5f));
        Assert.DoesNotContain(paid, static c => c != 5f && c != 0.25f);
        Assert.False(ring._renderer.Enabled);
        Assert.True(ring._particle.IsPlaying);

        Host.RunFrames(5);
        Assert.Equal(ResultKind.None, player.Result);
        Assert.False(ring._renderer.Enabled);

        Assert.True(Host.RunUntil(() => player.Result != ResultKind.None, 600));
        Assert.Equal(result, player.Result);
        // The ring gets one frame after the result before its look is checked.
        Host.Step();
        Assert.True(ring._renderer.Enabled);
    }

    [Fact]
    public void A_ring_over_the_landing_spot_pays_the_character_once_and_never_its_ragdoll_limbs()
    {
        var player = CourseScene.Character(new Vector3(0, 4, 0));
        // Deep enough that the body lies inside it after the landing, as a ring low over the ground does.
        var ring = BuildRing(new Vector3(0, -10.5f, 60), coin: 5f);
        ((BoxCollider)ring._collider).Size = new Vector3(30, 6, 120);
        // The ground's top is at y -11.5 and the enlarged ring spans y -13.5 to -7.5, so the
        // fallen body rests inside the trigger.
        using (SceneBuilding.Batch()) CourseScene.Solid("Ground", new Vector3(0, -12, 60), new Vector3(30, 1, 200), "Ground");
        int fives = 0;
        player.OnGetMoney.AddListener(c => fives += c == 5f ? 1 : 0);
        player.StartRun();
        Assert.True(Host.RunUntil(() => player.Result == ResultKind.Fail, 1200));
        // The ragdoll keeps moving in the trigger for three more seconds, which gives its limbs
        // time to touch the ring. The count must stay at 1.
        Host.RunSeconds(3f);
        Assert.Equal(1, fives);
        Assert.True(ring._renderer.Enabled);
    }

    [Fact]
    public void Passing_the_same_ring_twice_in_one_attempt_pays_twice()
    {
        int fives = 0;
        var (player, ring, entries) = PassOnceAndStandAbove(c => fives += c == 5f ? 1 : 0);
        player.Position = new Vector3(0, 0.2f, 15);
        Assert.True(Host.RunUntil(() => entries() == 2, 5));

        Assert.Equal(2, fives);
        // The ring is still hidden on the second pass, so hiding it switches off its look but not
        // its trigger or its payment.
        Assert.False(ring._renderer.Enabled);
    }

    [Fact]
    public void Passing_a_ring_again_makes_no_subscription()
    {
        var (player, ring, entries) = PassOnceAndStandAbove();
        player.Position = new Vector3(0, 0.2f, 15);
        // The first pass has already happened, so just the second entry and its frames are
        // measured. A new subscription would allocate, which is why zero bytes stands for none
        // being made.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Host.Step();
        // The counter is read before the assertions, whose own allocations would otherwise be
        // included.
        long spent = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(2, entries());
        Assert.False(ring._renderer.Enabled);
        Assert.Equal(0, spent);
    }

    // A character runs through a 5-coin ring once, then is lifted above it, ready to be put back into it.
    private (Player Player, Ring Ring, Func<int> Entries) PassOnceAndStandAbove(Action<float>? onMoney = null)
    {
        var player = CourseScene.Character(new Vector3(0, 4, 0));
        var ring = BuildRing(new Vector3(0, 0.5f, 15), coin: 5f);
        // The listener is added before the run starts, so the first pass is counted too.
        if (onMoney is not null) player.OnGetMoney.AddListener(onMoney);
        var entries = CourseScene.CountPlayerEntries(ring._collider, _subscriptions);
        player.StartRun();
        Assert.True(Host.RunUntil(() => entries() == 1, 300));
        // Speed is cleared before the lift so that the character does not carry its run or fall
        // along. The two frames spent outside end the first touch, and putting it back then counts
        // as a new entry.
        player._rigidbody.Velocity = Vector3.Zero;
        player.Position = new Vector3(0, 40, 10);
        Host.RunFrames(2);
        return (player, ring, entries);
    }
}
