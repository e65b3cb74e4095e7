/*
 * Checks that work feeding only the picture is skipped where nothing draws, without changing what
 * the game itself can observe. Two small behaviours count their calls, one marked draw-only and
 * one not, and run in the same host. The particle tests then compare drawn and undrawn runs:
 * playback state still advances with time, while particles, trail points and random draws exist
 * only where something draws.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Rendering;

/// <summary>What only feeds the picture, in a runtime that something draws and in one that nothing draws.</summary>
public sealed class UndrawnTests
{
    [DrawOnly]
    private class Decoration : Behaviour
    {
        public int Wakes, Enables, Starts, Updates, FixedUpdates, LateUpdates;

        protected internal override void Awake() => Wakes++;
        protected internal override void OnEnable() => Enables++;
        protected internal override void Start() => Starts++;
        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void LateUpdate() => LateUpdates++;
    }

    // The mark is inherited: a subclass of a draw-only behaviour is draw-only too.
    private sealed class Garland : Decoration;

    /// <summary>
    /// Unmarked, so it serves as the control: its updates must arrive in both kinds of host.
    /// </summary>
    private sealed class Gameplay : Behaviour
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_draw_only_behaviour_gets_its_frame_calls_only_where_something_draws(bool drawn)
    {
        using var host = new HeadlessHost(frameStep: 0.02f, drawn: drawn);
        var go = new GameObject("Props");
        var decoration = go.AddComponent<Garland>();
        var gameplay = go.AddComponent<Gameplay>();

        host.RunFrames(5);
        // Toggling between frames gives the second OnEnable without a second Awake or Start. It
        // also checks that enabling again doesn't bring frame calls back where nothing draws.
        decoration.Enabled = false;
        decoration.Enabled = true;
        host.RunFrames(5);

        Assert.Equal(drawn, host.Runtime.IsDrawn);
        Assert.Equal((1, 2, 1), (decoration.Wakes, decoration.Enables, decoration.Starts));
        // Two runs of 5 frames. FixedUpdate matches as well, since one fixed step falls in each
        // frame here.
        int frameCalls = drawn ? 10 : 0;
        Assert.Equal((frameCalls, frameCalls, frameCalls), (decoration.Updates, decoration.FixedUpdates, decoration.LateUpdates));
        Assert.Equal(10, gameplay.Updates);
    }

    private static ParticleSystem Sparks(Action<ParticleSystem>? configure = null)
    {
        var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
        ps.RateOverTime = 50;
        ps.RateOverDistance = 5;
        ps.StartLifetime = 10f;
        configure?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void Where_nothing_draws_particles_and_trails_do_no_work_and_leave_the_random_sequence_alone()
    {
        // Leaving out the drawn argument gives an undrawn host.
        using var host = new HeadlessHost(frameStep: 0.02f);
        var sparks = Sparks();
        var trail = sparks.GameObject.AddComponent<TrailRenderer>();
        host.Step();
        // Even particles asked for by hand must not appear.
        sparks.Emit(20);
        for (int i = 0; i < 50; i++)
        {
            sparks.Transform.Position += new Vector3(0, 0, 0.5f);
            host.Step();
        }

        Assert.True(sparks.IsPlaying);
        Assert.True(sparks.IsEmitting);
        Assert.Equal(0, sparks.ParticleCount);
        Assert.Equal(0, trail.PositionCount);
        Assert.False(trail.IsVisible);
        // Emitting would have drawn from the game's generator; a headless run's other draws must not depend on particles.
        float next = GameRandom.Value;
        // Reseeding restarts the sequence, so the value read just before must have been its first.
        // Any earlier draw by the particles would have shifted it.
        GameRandom.InitState(GameRandom.DefaultSeed);
        Assert.Equal(GameRandom.Value, next);
    }

    /// <summary>The same one-shot burst, drawn and not: when it stops emitting and playing.</summary>
    [Theory]
    [InlineData(true, 0.26f, true, true)]
    [InlineData(true, 0.34f, false, true)]
    [InlineData(true, 0.50f, false, false)]
    [InlineData(false, 0.26f, true, true)]
    [InlineData(false, 0.34f, false, false)]
    public void A_one_shot_run_ends_after_its_duration_drawn_or_not(bool drawn, float after, bool emitting, bool playing)
    {
        using var host = new HeadlessHost(frameStep: 0.02f, drawn: drawn);
        var burst = Sparks(p =>
        {
            p.Loop = false;
            p.Duration = 0.3f;
            p.StartLifetime = 0.1f;
            p.RateOverDistance = 0;
        });
        host.Step();

        // Emission ends at 0.3 s, and drawn particles live 0.1 s longer. So at 0.34 s the drawn
        // burst still plays while the undrawn one, having no particles to wait for, has stopped.
        host.RunSeconds(after);

        Assert.Equal(emitting, burst.IsEmitting);
        Assert.Equal(playing, burst.IsPlaying);
        // IsStopped stays false while the last particles live, even though emission is over.
        Assert.Equal(!playing, burst.IsStopped);
        // The replay below makes sense only for a burst that has finished emitting.
        if (emitting) return;
        // Played again once its emission is over, it starts over rather than staying done.
        burst.Play();
        // 0.2 s is inside a fresh 0.3 s duration. Had the old clock carried on, emission would
        // still be over.
        host.RunSeconds(0.2f);
        Assert.True(burst.IsEmitting);
    }
}
