using System.Numerics;
using R3;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;
using Xunit;

namespace Windlark.Game.Tests.CourseView;

/// <summary>The headwind and the storm cloud as the course builds them, acting on the real character.</summary>
public sealed class AirStretchTests : CourseFixture
{
    public enum Kind { Headwind, StormCloud }

    /// <summary>Beside the flight line: the same element, out of the character's way, for the control run.</summary>
    private static readonly Vector3 Aside = new(40, 0, 0);

    private static Component Build(Kind kind, Vector3 center, Vector3 size)
    {
        Component element;
        using (SceneBuilding.Batch()) element = kind == Kind.Headwind ? CourseGimmicks.Headwind() : CourseGimmicks.StormCloud();
        element.Transform.Position = center;
        element.Transform.LocalScale = size;
        return element;
    }

    private static Func<int> CountStays(Component element, CompositeDisposable owner)
    {
        int stays = 0;
        element.GetComponent<BoxCollider>()!.OnTriggerStayAsObservable()
            .Subscribe(other => { if (other.GetComponent<Player>() is not null) stays++; })
            .AddTo(owner);
        return () => stays;
    }

    /// <summary>
    /// The character glides from (0, 20, 0) at <paramref name="entry"/> for <paramref name="frames"/> frames with the
    /// pointer held, through an element of <paramref name="kind"/> <paramref name="length"/> long around its path, or
    /// beside it; returns where it ends, how fast, and the physics steps it spent inside.
    /// </summary>
    private (Vector3 Position, Vector3 Velocity, int Stays, bool Gliding) Glide(Kind kind, bool through, Vector3 entry, int frames, float length, float cloth = 5f)
    {
        using var subscriptions = new CompositeDisposable();
        var player = CourseScene.Character(new Vector3(0, 20, 0));
        player.Cloth = cloth;
        player.UpdateProperties();
        var element = Build(kind, new Vector3(0, 20, length / 2) + (through ? Vector3.Zero : Aside), new Vector3(10, 30, length));
        var stays = CountStays(element, subscriptions);
        Host.Input.Press();
        player.StartRun();
        Host.Step();
        Assert.True(player.IsFlying);
        // What the element did before the flight is set going is undone here: only the steps after count.
        player._rigidbody.Velocity = entry;
        player.Position = new Vector3(0, 20, 1);
        int before = stays();
        Host.RunFrames(frames);
        return (player.Position, player.Velocity, stays() - before, player.IsGliding);
    }

    [Fact]
    public void A_headwind_slows_the_flight_through_it_by_its_push_every_step_inside()
    {
        // Under the forward limit, which would otherwise take up the first push.
        var entry = new Vector3(0, 0, 14);
        // Long enough for many steps inside, short enough to be left before the end: a push is applied in the step after it.
        var beside = Glide(Kind.Headwind, through: false, entry, 40, length: 6f);
        Restart();
        var through = Glide(Kind.Headwind, through: true, entry, 40, length: 6f);

        Assert.Equal(0, beside.Stays);
        Assert.True(through.Stays >= 20, $"the crossing was too short to show a per-step push: {through.Stays} steps");
        float dt = Time.FixedDeltaTime;
        Assert.Equal(through.Stays * CourseLayout.HeadwindAcceleration.Z * dt, through.Velocity.Z - beside.Velocity.Z, 0.05f);
        Assert.True(through.Position.Z < beside.Position.Z - 1f, $"through {through.Position.Z}, beside {beside.Position.Z}");
        // Only the forward speed: the glide's height and the line down the course are the same.
        Assert.Equal(beside.Velocity.Y, through.Velocity.Y, 0.05f);
        Assert.Equal(0f, through.Position.X, 3);
    }

    [Fact]
    public void Inside_a_storm_cloud_even_the_strongest_glide_sinks_where_it_keeps_its_height_beside_it()
    {
        // Cloth 9 lifts about as hard as the upgrades ever let it.
        var entry = new Vector3(0, 0, 10);
        var beside = Glide(Kind.StormCloud, through: false, entry, 60, length: 60f, cloth: 9f);
        Restart();
        var through = Glide(Kind.StormCloud, through: true, entry, 60, length: 60f, cloth: 9f);

        Assert.True(beside.Gliding && through.Gliding, "both held the glide to the end");
        Assert.True(through.Stays >= 40, $"{through.Stays} steps inside");
        Assert.True(beside.Position.Y >= 20f, $"beside the cloud the glide kept its height: {beside.Position.Y}");
        Assert.True(through.Position.Y < 20f - 3f, $"inside the cloud the glide still held at {through.Position.Y}");
        Assert.True(through.Velocity.Y < -3f, $"still sinking when it left: {through.Velocity.Y}");
    }

    [Theory]
    [InlineData(Kind.Headwind, true)]
    [InlineData(Kind.Headwind, false)]
    [InlineData(Kind.StormCloud, true)]
    [InlineData(Kind.StormCloud, false)]
    public void Neither_acts_on_a_character_running_or_standing_on_the_ground(Kind kind, bool running)
    {
        using var subscriptions = new CompositeDisposable();
        using (SceneBuilding.Batch()) CourseScene.Solid("Platform", new Vector3(0, -0.5f, 20), new Vector3(4, 1, 60));
        var player = CourseScene.Character(Vector3.Zero);
        var element = Build(kind, new Vector3(0, 2, 15), new Vector3(10, 8, 40));
        var stays = CountStays(element, subscriptions);
        if (running) player.StartRun();

        Host.RunFrames(60);

        Assert.True(stays() >= 40, $"the character was inside for {stays()} steps");
        Assert.False(player.IsFlying);
        Assert.Equal(running ? 5f : 0f, player.Velocity.Z, 0.05f);
        Assert.InRange(player.Velocity.Y, -0.5f, 0.5f);
        Assert.InRange(player.Position.Y, -0.1f, 0.3f);
    }
}
