/*
 * Guards the promise that running tweens make no garbage per frame. It starts a mix of endless
 * tweens and sequences, warms them up, then compares this thread's allocated bytes before and
 * after 200 ticks.
 */
using System.Numerics;
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class TweenAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Twenty_running_tweens_allocate_nothing_per_frame()
    {
        int ticks = 0;
        var mat = new Material();
        for (int i = 0; i < 16; i++)
        {
            var t = new GameObject("t" + i).Transform;
            Tween tween = (i % 4) switch
            {
                0 => t.DOLocalMove(new Vector3(i, 1, 0), 0.3f),
                1 => t.DOScale(2f, 0.25f),
                2 => t.DOLocalRotate(new Vector3(0, 180, 0), 0.4f),
                _ => t.DOMoveY(3f, 0.2f),
            };
            tween.SetEase((Ease)(i % 10)).SetLoops(-1, i % 2 == 0 ? LoopType.Yoyo : LoopType.Incremental).SetLink(t.GameObject);
        }
        mat.DOColor(Color.Red, 0.3f).SetLoops(-1, LoopType.Yoyo).OnUpdate(() => ticks++);
        mat.DOFloat(1f, "_Glow", 0.3f).SetLoops(-1).SetUpdate(true);
        var s = new GameObject("s").Transform;
        Tween.Sequence().Append(s.DOLocalMoveX(1f, 0.1f)).AppendInterval(0.05f).AppendCallback(() => ticks++).Join(s.DOScale(0.5f, 0.1f)).SetLoops(-1, LoopType.Yoyo);
        Tween.Sequence().Append(s.DOLocalMoveZ(1f, 0.1f)).SetLoops(-1);
        // 16 transform tweens, 2 material tweens and 2 sequences; tweens held by a sequence are
        // not counted.
        Assert.Equal(20, _host.Runtime.GetSystem<TweenSystem>().ActiveCount);

        var system = _host.Runtime.GetSystem<TweenSystem>();
        // 30 frames are 0.6 s, longer than the slowest loop of 0.4 s, so first-time work such as
        // reading start values is over before measuring.
        _host.RunFrames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Ticks the system directly, which keeps the rest of the host's frame out of the
        // measurement.
        for (int i = 0; i < 200; i++) system.Tick();
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.True(ticks > 0);
    }
}
