/*
 * Checks curve evaluation directly, with no host or animator. The cases cover linear and eased
 * interpolation, slopes chosen automatically from neighbouring keys, curves sampled from a
 * function, and degenerate key sets. Times outside the keys return the nearest end value.
 */
using Xunit;

namespace Windlark.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(-1f, 2f)]
    [InlineData(0f, 2f)]
    [InlineData(0.5f, 3f)]
    [InlineData(1f, 4f)]
    [InlineData(2f, 0f)]
    [InlineData(2.5f, 0f)]
    public void Linear_curves_interpolate_and_hold_their_ends(float time, float expected)
    {
        // The keys are passed out of time order on purpose, so the curve has to sort them. At 0.5
        // it lies halfway between 2 and 4, giving 3.
        var curve = new AnimationCurve(CurveInterpolation.Linear, new Keyframe(1f, 4f), new Keyframe(0f, 2f), new Keyframe(2f, 0f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Ease_in_out_starts_and_ends_flat()
    {
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 10f);
        Assert.Equal(5f, curve.Evaluate(0.5f), 4);
        Assert.Equal(1.5625f, curve.Evaluate(0.25f), 4); // smoothstep: 3t² − 2t³
        // A straight line would already be at 0.1 here; the flat start gives about 0.003.
        Assert.True(curve.Evaluate(0.01f) < 0.01f);
        Assert.True(curve.Evaluate(0.99f) > 9.99f);
    }

    [Fact]
    public void Automatic_slopes_keep_a_peak_flat_and_do_not_overshoot()
    {
        var curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 0f), new Keyframe(3f, 2f));
        float max = float.MinValue;
        // Sampling stops at 2 s, because the last key climbs to 2 and would hide an overshoot
        // above the peak of 1.
        for (int i = 0; i <= 200; i++) max = MathF.Max(max, curve.Evaluate(i / 100f));
        Assert.Equal(1f, max, 4);
        Assert.Equal(1f, curve.Evaluate(1f));
        // Through a rising middle key the slope is that of its neighbours: smooth, not a corner.
        var rising = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f), new Keyframe(2f, 4f));
        // The neighbours give (4 - 0) / (2 - 0) = 2 on both sides, whereas straight segments would
        // meet with slopes 1 and 3.
        float left = (rising.Evaluate(1f) - rising.Evaluate(0.999f)) / 0.001f;
        float right = (rising.Evaluate(1.001f) - rising.Evaluate(1f)) / 0.001f;
        Assert.Equal(2f, left, 1);
        Assert.Equal(2f, right, 1);
    }

    [Fact]
    public void A_curve_from_a_function_follows_it_between_samples()
    {
        // Nine samples include both ends, so keys sit 0.125 s apart and the sine's extremes at
        // 0.25 and 0.75 fall on keys.
        var curve = AnimationCurve.FromFunction(t => MathF.Sin(t * 2 * MathF.PI), 1f, 9);
        Assert.Equal(9, curve.Length);
        Assert.Equal(1f, curve.Duration);
        for (int i = 0; i <= 100; i++)
        {
            float t = i / 100f;
            Assert.Equal(MathF.Sin(t * 2 * MathF.PI), curve.Evaluate(t), 2);
        }
        // At least two samples and a positive duration are needed.
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.FromFunction(t => t, 1f, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => AnimationCurve.FromFunction(t => t, 0f, 4));
    }

    [Fact]
    public void Empty_and_single_key_curves_and_bad_keys()
    {
        // With no keys the value is 0; a lone key holds its value at all times, even before its
        // own.
        Assert.Equal(0f, new AnimationCurve().Evaluate(3f));
        Assert.Equal(7f, new AnimationCurve(new Keyframe(1f, 7f)).Evaluate(-3f));
        Assert.Equal(3f, AnimationCurve.Constant(0f, 1f, 3f).Evaluate(0.4f));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(new Keyframe(float.NaN, 1f)));
    }
}
