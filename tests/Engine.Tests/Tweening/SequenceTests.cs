/*
 * Drives tween sequences through a headless host that advances 0.02 s per frame, so times in the
 * tests turn into whole frame counts. Each test builds a sequence, runs frames and then reads the
 * tweened values, callback records or state. Together they cover layout on the timeline, looping,
 * killing and completing, and the cases in which a sequence refuses an item. The host is created
 * per test, since xUnit makes a new class instance for each one, and is disposed afterwards.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    private const float Frame = 0.02f;
    private readonly HeadlessHost _host = new(frameStep: Frame);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Items_play_in_order_with_intervals_joins_inserts_and_callbacks()
    {
        var log = new List<(string What, int Frame)>();
        var t = new GameObject("t").Transform;
        float side = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add(("start", Time.FrameCount)))
            .Append(t.DOLocalMoveX(1f, 0.2f).OnComplete(() => log.Add(("x done", Time.FrameCount))))
            .Join(Tween.To(() => side, v => side = v, 1f, 0.1f))
            .AppendInterval(0.1f)
            .AppendCallback(() => log.Add(("after pause", Time.FrameCount)))
            .Append(t.DOLocalMoveX(3f, 0.2f)) // starts from 1, where the first move ended
            .Insert(0.5f, t.DOLocalMoveY(1f, 0.1f))
            .OnComplete(() => log.Add(("done", Time.FrameCount)));
        // The join shares the first move's slot and adds no time: 0.2 + 0.1 + 0.2 = 0.5. The
        // insert at 0.5 then runs to 0.6 and so stretches the total.
        Assert.Equal(0.6f, seq.Duration, 5);

        _host.RunFrames(5); // 0.1 s
        Assert.Equal(0.5f, t.LocalPosition.X, 4);
        Assert.Equal(1f, side, 4);
        _host.RunFrames(10); // 0.3 s: in the pause
        Assert.Equal(1f, t.LocalPosition.X, 4);
        _host.RunFrames(5); // 0.4 s: second move half way
        Assert.Equal(2f, t.LocalPosition.X, 4);
        // The Y move was inserted at 0.5 s, so it must not have touched the position yet.
        Assert.Equal(0f, t.LocalPosition.Y);
        _host.RunFrames(10);
        Assert.Equal(new Vector3(3f, 1f, 0f), t.LocalPosition);

        // Frame numbers count from 0: the first step is frame 0 and 0.2 s has passed at the end of frame 9.
        Assert.Equal(new[] { ("start", 0), ("x done", 9), ("after pause", 14), ("done", 29) }, log);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Prepend_interval_delays_everything()
    {
        float v = 0;
        var seq = Tween.Sequence().Append(Tween.To(() => v, x => v = x, 1f, 0.2f)).PrependInterval(0.1f);
        Assert.Equal(0.3f, seq.Duration, 5);
        _host.RunFrames(5);
        Assert.Equal(0f, v);
        _host.RunFrames(5);
        // 0.2 s minus the 0.1 s in front leaves 0.1 s of a 0.2 s tween, which is half.
        Assert.Equal(0.5f, v, 4);
    }

    [Fact]
    public void An_endless_sequence_restarts_its_tweens_and_fires_callbacks_once_per_loop()
    {
        float v = 0;
        int atStart = 0, atEnd = 0;
        var seq = Tween.Sequence()
            .AppendCallback(() => atStart++)
            .Append(Tween.To(() => v, x => v = x, 1f, 0.1f))
            .AppendCallback(() => atEnd++)
            .SetLoops(-1);
        _host.RunFrames(52); // 1.04 s: 10 loops done, 40% into the 11th
        // The opening callback has already fired for the 11th loop, while the closing one waits
        // for that loop to end.
        Assert.Equal(11, atStart);
        Assert.Equal(10, atEnd);
        Assert.Equal(0.4f, v, 3);
        Assert.True(seq.IsPlaying());
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_to_the_start()
    {
        var t = new GameObject("t").Transform;
        var seq = Tween.Sequence().Append(t.DOLocalMoveX(1f, 0.1f)).Append(t.DOLocalMoveY(1f, 0.1f)).SetLoops(2, LoopType.Yoyo);
        _host.RunFrames(10);
        Assert.Equal(new Vector3(1, 1, 0), t.LocalPosition);
        _host.RunFrames(5); // back through the second move first
        Assert.Equal(new Vector3(1, 0, 0), t.LocalPosition);
        _host.RunFrames(5);
        Assert.Equal(Vector3.Zero, t.LocalPosition);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Killing_a_sequence_kills_what_it_holds_and_complete_runs_every_callback()
    {
        float v = 0;
        var inner = Tween.To(() => v, x => v = x, 1f, 0.5f);
        var calls = new List<string>();
        var seq = Tween.Sequence().Append(inner).AppendCallback(() => calls.Add("cb")).OnComplete(() => calls.Add("done"));
        _host.Step();
        // The sequence holds the inner tween, so the system counts one active entry rather than
        // two.
        Assert.False(_host.Runtime.GetSystem<TweenSystem>().ActiveCount > 1, "a nested tween is not advanced on its own");
        seq.Complete();
        Assert.Equal(1f, v);
        Assert.Equal(new[] { "cb", "done" }, calls);
        Assert.False(inner.IsActive());

        var s2 = Tween.Sequence().Append(Tween.To(() => 0f, _ => { }, 1f, 1f));
        var nested = Tween.To(() => 0f, _ => { }, 1f, 1f);
        s2.Append(nested);
        s2.Kill();
        Assert.False(nested.IsActive());
    }

    [Fact]
    public void Sequences_refuse_what_they_cannot_play()
    {
        var playing = Tween.To(() => 0f, _ => { }, 1f, 1f);
        // One step starts the tween, and a tween that has begun can no longer be put into a
        // sequence.
        _host.Step();
        var seq = Tween.Sequence();
        Assert.Throws<InvalidOperationException>(() => seq.Append(playing));
        Assert.Throws<InvalidOperationException>(() => seq.Append(Tween.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1)));
        var nested = Tween.To(() => 0f, _ => { }, 1f, 1f);
        // Earlier refusals leave the sequence usable: this append succeeds, and the tween then
        // belongs to it and cannot join another.
        seq.Append(nested);
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(nested));
        // Stepping starts the sequence itself, after which its timeline is closed to new items.
        _host.Step();
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1f));
    }
}
