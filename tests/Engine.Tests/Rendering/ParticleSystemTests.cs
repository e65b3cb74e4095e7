/*
 * Checks particle emission, playback control, ageing, simulation space and allocation by stepping
 * a host in frames of 0.02 s. MakeSystem creates a quiet system that emits nothing by itself and
 * whose particles neither move nor soon expire, and each test then switches on just what it
 * measures. Time passes only through the host, so settings made before the first step are in place
 * when the system starts.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    /// <summary>
    /// The host must count as drawn, because particle systems do no work where nothing draws.
    /// </summary>
    private readonly HeadlessHost _host = new(frameStep: 0.02f, drawn: true);

    public void Dispose() => _host.Dispose();

    private static ParticleSystem MakeSystem(string name = "Particles", Transform? parent = null, Action<ParticleSystem>? configure = null)
    {
        var go = new GameObject(name);
        // Passing false asks to keep the local pose, though all objects here start at the origin.
        if (parent is not null) go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.RateOverTime = 0;
        ps.StartLifetime = 100f;
        ps.StartSpeed = 0f;
        // Runs after the quiet defaults, so a test can override any of them, including
        // PlayOnAwake, before the first frame.
        configure?.Invoke(ps);
        return ps;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(25, 25)]
    [InlineData(80, 50)]
    public void Emit_adds_that_many_particles_up_to_the_capacity(int emit, int expected)
    {
        var ps = MakeSystem();
        // The last row asks for 80 against this capacity, and the 30 beyond it are dropped.
        ps.MaxParticles = 50;
        ps.PlayOnAwake = false;

        ps.Emit(emit);
        _host.Step();

        Assert.Equal(expected, ps.ParticleCount);
        Assert.False(ps.IsPlaying, "emitting by hand does not start the system");
    }

    [Fact]
    public void Rate_over_time_emits_per_second_while_playing()
    {
        // At 0.02 s a frame this is 0.4 particles per frame, so fractions must carry over between
        // frames to reach about 20 in a second.
        var ps = MakeSystem(configure: p => p.RateOverTime = 20);

        _host.RunSeconds(1f);

        Assert.True(ps.IsPlaying);
        Assert.InRange(ps.ParticleCount, 19, 20);
    }

    [Fact]
    public void Rate_over_distance_emits_per_unit_moved_along_the_path()
    {
        var ps = MakeSystem(configure: p => p.RateOverDistance = 2);
        _host.Step();
        // Standing still emits nothing.
        _host.RunFrames(10);
        Assert.Equal(0, ps.ParticleCount);

        // 20 moves of 0.5 cover 10 units, which at 2 per unit makes 20 particles.
        for (int i = 0; i < 20; i++)
        {
            ps.Transform.Position += new Vector3(0, 0, 0.5f);
            _host.Step();
        }

        Assert.InRange(ps.ParticleCount, 19, 20);
        // World-space particles stay spread along the path travelled, not bunched at the end.
        float minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in ps.Particles)
        {
            minZ = MathF.Min(minZ, p.Position.Z);
            maxZ = MathF.Max(maxZ, p.Position.Z);
        }
        // Twenty points 0.5 apart span 9.5. The lower limit leaves room for the emitter shape's
        // random offset.
        Assert.True(maxZ - minZ > 8f, $"particles span {minZ}..{maxZ}");
    }

    [Fact]
    public void Stop_stops_emitting_in_the_children_too_while_live_particles_die_out()
    {
        var parent = MakeSystem("Parent", configure: p => { p.RateOverTime = 50; p.StartLifetime = 0.5f; });
        var child = MakeSystem("Child", parent.Transform, p => { p.RateOverTime = 50; p.StartLifetime = 0.5f; });
        // About 20 particles each, and none has reached the 0.5 s lifetime, so only emission has
        // shaped the counts before Stop.
        _host.RunSeconds(0.4f);
        Assert.True(parent.ParticleCount > 10 && child.ParticleCount > 10);

        parent.Stop();
        int parentCount = parent.ParticleCount, childCount = child.ParticleCount;
        _host.Step();

        Assert.False(parent.IsEmitting);
        Assert.False(child.IsEmitting);
        Assert.True(parent.ParticleCount <= parentCount && child.ParticleCount <= childCount);
        Assert.True(child.ParticleCount > 0, "stopping does not clear");

        // Longer than the 0.5 s lifetime, so even a particle born just before Stop has expired.
        _host.RunSeconds(0.6f);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);
        Assert.True(parent.IsStopped && child.IsStopped);
    }

    [Fact]
    public void Play_and_clear_reach_children_unless_asked_not_to()
    {
        var parent = MakeSystem("Parent", configure: p => { p.PlayOnAwake = false; p.RateOverTime = 50; });
        var child = MakeSystem("Child", parent.Transform, p => { p.PlayOnAwake = false; p.RateOverTime = 50; });
        var grandchild = MakeSystem("Grandchild", child.Transform, p => { p.PlayOnAwake = false; p.RateOverTime = 50; });
        _host.RunFrames(5);
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandchild.ParticleCount);

        parent.Play(withChildren: false);
        _host.RunFrames(10);
        Assert.True(parent.ParticleCount > 0);
        Assert.Equal(0, child.ParticleCount);

        // The parent is already playing, yet this call must still start the child and, through it,
        // the grandchild.
        parent.Play();
        _host.RunFrames(10);
        Assert.True(child.IsPlaying && grandchild.IsPlaying);
        Assert.True(grandchild.ParticleCount > 0);

        parent.Clear();
        // No step comes in between: Clear empties the systems at once.
        Assert.Equal(0, parent.ParticleCount + child.ParticleCount + grandchild.ParticleCount);
    }

    [Fact]
    public void A_system_that_does_not_loop_emits_for_its_duration_and_stops_playing_when_its_particles_are_gone()
    {
        var ps = MakeSystem(configure: p => { p.Loop = false; p.Duration = 0.5f; p.RateOverTime = 40; p.StartLifetime = 0.3f; });

        // The last particle is born by about 0.5 s and lives 0.3 s, so everything is over near 0.8
        // s.
        _host.RunSeconds(1f);
        Assert.False(ps.IsEmitting);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Particles_fall_with_gravity_age_into_their_end_colour_and_size()
    {
        var ps = MakeSystem(configure: p =>
        {
            p.PlayOnAwake = false;
            p.GravityModifier = 1f;
            // With no radius the particle starts exactly at the emitter, so its position shows the
            // fall alone.
            p.ShapeRadius = 0f;
            p.StartLifetime = 1f;
            p.StartSize = 2f;
            p.ColorOverLifetime = new ColorRange(Color.White, Color.White.WithAlpha(0f));
            p.SizeOverLifetime = new FloatRange(1f, 0.5f);
        });
        ps.Emit(1);
        // Half the lifetime, so both blends stand midway: alpha is 0.5, and the size is 2 × 0.75 =
        // 1.5 because the curve multiplies the start size. With gravity near 9.8 the speed is
        // about 4.9 and the drop about 1.2.
        _host.RunSeconds(0.5f);

        var particle = ps.Particles[0];
        Assert.True(particle.Velocity.Y < -4f, $"velocity {particle.Velocity}");
        Assert.True(particle.Position.Y < -1f, $"position {particle.Position}");
        Assert.Equal(0.5f, ps.CurrentColor(particle).A, 1);
        Assert.Equal(1.5f, ps.CurrentSize(particle), 1);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.World, 0f)]
    [InlineData(ParticleSystemSimulationSpace.Local, 10f)]
    public void World_space_particles_stay_behind_and_local_ones_move_with_the_object(ParticleSystemSimulationSpace space, float expectedX)
    {
        var ps = MakeSystem(configure: p => { p.PlayOnAwake = false; p.SimulationSpace = space; p.ShapeRadius = 0; });
        ps.Emit(1);
        // Moved after emitting, so only a particle stored relative to the object follows it to x =
        // 10.
        ps.Transform.Position = new Vector3(10, 0, 0);
        _host.Step();

        Assert.Equal(expectedX, ps.WorldPosition(ps.Particles[0]).X, 3);
    }

    [Fact]
    public void A_running_system_and_trail_allocate_nothing_per_frame()
    {
        var ps = MakeSystem(configure: p => { p.RateOverTime = 200; p.RateOverDistance = 5; p.StartLifetime = 0.5f; p.StartSpeed = new FloatRange(1, 3); });
        var trail = ps.GameObject.AddComponent<TrailRenderer>();
        // A warm-up of 1.2 s, over twice the particle lifetime, lets buffers and counts settle
        // before measuring.
        for (int i = 0; i < 60; i++)
        {
            ps.Transform.Position += Vector3.UnitX * 0.3f;
            _host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++)
        {
            ps.Transform.Position += Vector3.UnitX * 0.3f;
            _host.Step();
        }
        // Taken before the asserts, so that nothing they allocate is counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Shows that both were really busy. Without it, an idle system would pass the allocation
        // check.
        Assert.True(ps.ParticleCount > 50 && trail.PositionCount > 10);
        Assert.Equal(0, allocated);
    }
}
