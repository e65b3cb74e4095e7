/*
 * Exercises single tweens from creation to death: timing, delay, easing, loops, pausing,
 * restarting, killing by handle, target, id or link, time scale and argument checks. A host
 * stepping 0.02 s per frame ticks the TweenSystem, and the tests assert on tweened values and
 * callbacks between runs of frames. Tweens die on completion unless SetAutoKill(false) is set, so
 * a false IsActive is the usual sign that one has finished.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(frameStep: Frame);

    public void Dispose() => _host.Dispose();

    private static Transform Board(string name = "board") => new GameObject(name).Transform;

    [Fact]
    public void A_move_lasts_its_duration_lands_exactly_on_the_end_and_completes_once()
    {
        var board = Board();
        int completed = 0, killed = 0;
        var tween = board.DOLocalMoveY(0.3f, 0.4f).OnComplete(() => completed++).OnKill(() => killed++);

        _host.RunFrames(10);
        Assert.Equal(0.15f, board.LocalPosition.Y, 4);
        Assert.True(tween.IsPlaying());

        // 19 frames are 0.38 s of 0.4, so the move must still be short of its end and silent.
        _host.RunFrames(9);
        Assert.True(board.LocalPosition.Y < 0.3f);
        Assert.Equal(0, completed);

        _host.Step();
        // Compared without tolerance: the last step has to write the end value itself, not a
        // rounded interpolation.
        Assert.Equal(0.3f, board.LocalPosition.Y);
        // Auto-kill follows completion, so both callbacks have fired, and the later frames must
        // not add to either count.
        Assert.Equal((1, 1), (completed, killed));
        Assert.False(tween.IsActive());

        _host.RunFrames(5);
        Assert.Equal((1, 1), (completed, killed));
    }

    [Fact]
    public void Start_value_is_read_when_the_delay_ends_and_eases_shape_the_path()
    {
        var t = Board();
        var tween = t.DOLocalMoveX(1f, 0.2f).SetDelay(0.1f).SetEase(Ease.OutBack);
        _host.RunFrames(2);
        t.LocalPosition = new Vector3(-1f, 0, 0); // moved during the delay: the tween starts from here
        _host.RunFrames(3); // 0.1 s: the delay is over, progress 0
        Assert.Equal(-1f, t.LocalPosition.X, 4);

        float max = float.MinValue;
        // Ends because the tween kills itself on completion; a tween kept alive would loop here
        // forever.
        while (tween.IsActive())
        {
            _host.Step();
            max = MathF.Max(max, t.LocalPosition.X);
        }
        // The path runs from -1 to 1, so a 10% overshoot of that span of 2 peaks near 1.2.
        Assert.True(max > 1.1f, $"out-back overshoots the end, peak {max}");
        Assert.Equal(1f, t.LocalPosition.X);
    }

    /// <summary>
    /// 12 frames are 0.24 s, or 1.2 loops of 0.2 s: Restart is 0.2 into its second run, Yoyo is on
    /// the way back at 1 - 0.2 = 0.8, and Incremental has added a full 1 before its 0.2. An odd
    /// loop count leaves Yoyo at the far end.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.2f, 0.5f, 1f)]
    [InlineData(LoopType.Yoyo, 0.8f, 0.5f, 1f)]
    [InlineData(LoopType.Incremental, 1.2f, 2.5f, 3f)]
    public void Three_loops(LoopType type, float atOnePointTwoLoops, float atTwoAndAHalfLoops, float atTheEnd)
    {
        float v = 0;
        int completed = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.2f).SetLoops(3, type).OnComplete(() => completed++);
        Assert.Equal(0.6f, tween.FullDuration, 5);

        _host.RunFrames(12);
        Assert.Equal(atOnePointTwoLoops, v, 4);
        _host.RunFrames(13);
        Assert.Equal(atTwoAndAHalfLoops, v, 4);
        Assert.Equal(0, completed);
        _host.RunFrames(5);
        Assert.Equal(atTheEnd, v, 4);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Endless_yoyo_keeps_its_phase_and_never_completes()
    {
        float v = 0;
        int completed = 0;
        var tween = Tween.To(() => v, x => v = x, 1f, 0.1f).SetLoops(-1, LoopType.Yoyo).OnComplete(() => completed++);
        // Many loops in one run would show a timing error that builds up per loop.
        _host.RunFrames(1002); // 20.04 s = 200 loops and 40% of the next, an even one (forward)
        Assert.Equal(0.4f, v, 3);
        _host.RunFrames(5); // 40% into an odd loop: on the way back
        Assert.Equal(0.6f, v, 3);
        Assert.True(tween.IsPlaying());
        Assert.Equal(0, completed);
        tween.Complete(); // endless tweens have no end to jump to
        Assert.True(tween.IsActive());
    }

    [Fact]
    public void Complete_kill_and_pause()
    {
        var a = Board("a");
        var log = new List<string>();
        var ta = a.DOLocalMoveX(10f, 1f).OnComplete(() => log.Add("a complete")).OnKill(() => log.Add("a kill"));
        var b = Board("b");
        var tb = b.DOLocalMoveX(10f, 1f).OnComplete(() => log.Add("b complete")).OnKill(() => log.Add("b kill"));
        var c = Board("c");
        var tc = c.DOLocalMoveX(10f, 1f).OnComplete(() => log.Add("c complete"));
        _host.RunFrames(5);

        ta.Complete();
        Assert.Equal(10f, a.LocalPosition.X);
        tb.Kill();
        float bAtKill = b.LocalPosition.X;
        tc.Pause();
        float cAtPause = c.LocalPosition.X;
        _host.RunFrames(5);

        // Complete fires both callbacks, a plain Kill just the kill one, and the paused tween
        // none.
        Assert.Equal(new[] { "a complete", "a kill", "b kill" }, log);
        Assert.Equal(bAtKill, b.LocalPosition.X);
        Assert.Equal(cAtPause, c.LocalPosition.X);
        Assert.True(tc.IsActive());
        Assert.False(tc.IsPlaying());

        tc.Play();
        _host.Step();
        Assert.True(c.LocalPosition.X > cAtPause);
        // Kill with complete: true jumps to the end value and reports completion before the tween
        // dies.
        tc.Kill(complete: true);
        Assert.Equal(10f, c.LocalPosition.X);
        Assert.Equal("c complete", log[^1]);
        Assert.False(tc.IsActive());

        // Every call on a dead tween is harmless.
        ta.Restart();
        ta.Play();
        ta.Kill(true);
        Assert.False(ta.IsPlaying());
    }

    [Fact]
    public void Restart_goes_back_to_the_start_value()
    {
        var t = Board();
        var tween = t.DOLocalMoveZ(1f, 0.2f).SetAutoKill(false);
        _host.RunFrames(10);
        // Being complete and active at once is possible here because auto-kill is off; Restart
        // would do nothing on a dead tween.
        Assert.True(tween.IsComplete());
        Assert.True(tween.IsActive());
        tween.Restart();
        Assert.Equal(0f, t.LocalPosition.Z);
        _host.RunFrames(5);
        Assert.Equal(0.5f, t.LocalPosition.Z, 4);
    }

    [Fact]
    public void Kill_by_target_or_id_and_kill_all()
    {
        var t = Board();
        var mat = new Material();
        var byTarget = t.DOLocalMoveX(1f, 1f);
        var byTarget2 = t.DOScale(2f, 1f);
        var byId = Tween.To(() => 0f, _ => { }, 1f, 1f).SetId("hud");
        var other = mat.DOFloat(1f, "_Glow", 1f);
        _host.Step();

        // Tweens made by the transform's own DO methods count it as their target, and Kill returns
        // how many it ended.
        Assert.Equal(2, Tween.Kill(t));
        Assert.False(byTarget.IsActive() || byTarget2.IsActive());
        Assert.Equal(1, Tween.Kill("hud"));
        Assert.False(byId.IsActive());
        Assert.True(other.IsActive());
        Assert.Equal(1, Tween.KillAll());
        Assert.False(other.IsActive());
        Assert.Equal(0, _host.Runtime.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void A_linked_tween_dies_with_its_object_an_unlinked_one_does_not()
    {
        var go = new GameObject("coin");
        float linkedValue = 0, freeValue = 0;
        var linked = Tween.To(() => linkedValue, v => linkedValue = v, 1f, 1f).SetLink(go);
        var free = Tween.To(() => freeValue, v => freeValue = v, 1f, 1f);
        _host.RunFrames(5);

        EngineObject.Destroy(go);
        _host.Step();
        // Read after the step that carries out the destroy, so a last update in that step would
        // not upset the comparison.
        float frozen = linkedValue;
        _host.RunFrames(5);
        Assert.False(linked.IsActive());
        Assert.Equal(frozen, linkedValue);
        Assert.True(free.IsActive());
        Assert.Equal(0.22f, freeValue, 4);
    }

    [Fact]
    public void Time_scale_0_holds_scaled_tweens_while_unscaled_ones_go_on()
    {
        float scaled = 0, unscaled = 0;
        Tween.To(() => scaled, v => scaled = v, 1f, 1f);
        Tween.To(() => unscaled, v => unscaled = v, 1f, 1f).SetUpdate(true);
        _host.RunFrames(10);
        Time.TimeScale = 0;
        _host.RunFrames(10);
        Assert.Equal(0.2f, scaled, 4);
        Assert.Equal(0.4f, unscaled, 4);
        // Half speed adds 10 * 0.02 * 0.5 = 0.1 to the scaled tween and the full 0.2 to the other.
        Time.TimeScale = 0.5f;
        _host.RunFrames(10);
        Assert.Equal(0.3f, scaled, 4);
        Assert.Equal(0.6f, unscaled, 4);
    }

    [Fact]
    public void A_tween_made_during_the_tick_starts_next_tick_and_a_tween_killed_mid_pass_stops_at_once()
    {
        float second = 0, victim = 0;
        Tween? follow = null;
        Tween.To(() => 0f, _ => { }, 1f, 0.02f).OnComplete(() => follow = Tween.To(() => second, v => second = v, 1f, 0.2f));
        // Declared before the tween whose callback captures it, and assigned after: the killer
        // must be created first so that it is updated before its victim in the same pass.
        Tween? victimTween = null;
        Tween.To(() => 0f, _ => { }, 1f, 1f).OnUpdate(() => victimTween?.Kill());
        victimTween = Tween.To(() => victim, v => victim = v, 1f, 1f);

        _host.Step();
        Assert.NotNull(follow);
        Assert.Equal(0f, follow!.Elapsed);
        Assert.Equal(0f, victim);
        Assert.False(victimTween.IsActive());
        _host.Step();
        // The follow-up's first tick: 0.02 s of 0.2 s is a tenth.
        Assert.Equal(0.1f, second, 4);
    }

    [Fact]
    public void Tweens_of_vectors_colours_and_materials()
    {
        var mat = new Material { Color = Color.Black };
        int glow = Shader.PropertyToID("_Glow");
        var v2 = Vector2.Zero;
        mat.DOColor(Color.White, 0.2f);
        mat.DOFloat(4f, glow, 0.2f);
        mat.DOColor(Color.Red, "_Tint", 0.2f);
        Tween.To(() => v2, v => v2 = v, new Vector2(2, -2), 0.2f);
        var t = Board();
        t.DOLocalRotate(new Vector3(0, 90, 0), 0.2f);
        _host.RunFrames(5);
        // Half of 0.2 s has passed, so each value is midway: glow from 0 to 4 gives 2, the vector
        // (1, -1).
        Assert.Equal(0.5f, mat.Color.G, 4);
        Assert.Equal(2f, mat.GetFloat(glow), 4);
        Assert.Equal(1f, v2.X, 4);
        Assert.Equal(-1f, v2.Y, 4);
        Assert.Equal(0.5f, mat.GetColor("_Tint").R, 4);
        Assert.Equal(45f, t.LocalEulerAngles.Y, 2);
        _host.RunFrames(5);
        Assert.Equal(90f, t.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Punch_scale_springs_back_to_the_start()
    {
        var t = Board();
        t.LocalScale = new Vector3(2f);
        t.DOPunchScale(new Vector3(0.5f), 0.5f, vibrato: 4);
        float max = 0;
        // 25 frames of 0.02 s cover the 0.5 s punch exactly, and the peak must take up more than
        // 0.2 of the 0.5 added to scale 2.
        for (int i = 0; i < 25; i++)
        {
            _host.Step();
            max = MathF.Max(max, t.LocalScale.X);
        }
        Assert.True(max > 2.2f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
    }

    [Fact]
    public void Bad_arguments_get_clear_errors()
    {
        // NaN needs its own case, since a plain less-than-zero test lets it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => 0f, _ => { }, 1f, -1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => Tween.To(() => 0f, _ => { }, 1f, float.NaN));
        Assert.Throws<ArgumentNullException>(() => Tween.To(null!, _ => { }, 1f, 1f));
    }
}
