/*
 * Checks that ChangeValues gives a float tween new ends and plays it again from the start. The
 * tests cover a completed tween, a running one, a killed one and kinds that refuse the call, using
 * a host that steps 0.1 s per frame.
 */
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class TweenChangeValuesTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.1f);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// With 0.4 s for the whole way, 0.1 s from 10 to 0 gives 10 - 10 * 0.25 = 7.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0.2f, 5f)]
    [InlineData(10f, 0f, 0.1f, 7.5f)]
    [InlineData(3f, 3f, 0.2f, 3f)]
    public void A_kept_float_tween_replays_between_new_ends_as_a_new_tween_would(float from, float to, float after, float expected)
    {
        float value = -1;
        // Without SetAutoKill(false) the tween would be dead once complete, and ChangeValues has
        // no effect on a dead tween.
        var tween = Tween.To(() => 100f, v => value = v, 50f, 0.4f).SetAutoKill(false);
        _host.RunFrames(6);
        Assert.Equal(50f, value);
        Assert.True(tween.IsComplete());

        tween.ChangeValues(from, to);
        // The replay shows its start at once, not the getter's value or the old end.
        Assert.Equal(from, value);
        _host.RunSeconds(after);
        Assert.Equal(expected, value, 3);
        _host.RunSeconds(1f);
        Assert.Equal(to, value);
        Assert.True(tween.IsActive());
    }

    [Fact]
    public void Changing_a_running_tween_starts_it_over_from_the_given_start()
    {
        float value = 0;
        var tween = Tween.To(() => 0f, v => value = v, 10f, 0.4f).SetAutoKill(false);
        _host.RunSeconds(0.2f);
        Assert.Equal(5f, value, 3);
        tween.ChangeValues(20f, 40f);
        Assert.Equal(20f, value);
        _host.RunSeconds(0.2f);
        // Half of 0.4 s from 20 to 40, counted anew: 20 + 20 * 0.5 = 30.
        Assert.Equal(30f, value, 3);
    }

    [Fact]
    public void A_killed_tween_ignores_new_values_and_other_tweens_refuse_them()
    {
        float value = 0;
        var tween = Tween.To(() => 0f, v => value = v, 10f, 0.4f);
        tween.Kill();
        tween.ChangeValues(5f, 6f);
        _host.RunFrames(3);
        Assert.Equal(0f, value);

        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().ChangeValues(0, 1));
        var vector = Tween.To(() => System.Numerics.Vector2.Zero, _ => { }, System.Numerics.Vector2.One, 1f);
        Assert.Throws<InvalidOperationException>(() => vector.ChangeValues(0, 1));
    }
}
