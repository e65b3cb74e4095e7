/*
 * Pins the easing curves as plain functions from progress to value, with no host or frame loop. A
 * theory fed from the Ease enum checks the ends and the clamping, a table fixes known values
 * inside the range, and a sampled sweep measures how far the back curves leave 0..1.
 */
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class EaseFunctionsTests
{
    /// <summary>
    /// Reads the enum itself, so an ease added later is tested at its ends without a new row here.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_stays_continuous_near_the_ends(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f));
        // Rounding to two decimals lets steep curves move a little while still catching a jump
        // right next to an end.
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0.0001f), 2);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 0.9999f), 2);
        // Outside 0..1 the progress is clamped, so a late frame never pushes a value past its end.
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1.5f));
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, -0.5f));
    }

    /// <summary>
    /// Values follow from the formulas: InOutQuad at 0.25 is 2 * 0.25^2 = 0.125, and InOutCubic at
    /// 0.75 is 1 - 4 * 0.25^3 = 0.9375.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    public void Key_points(Ease ease, float t, float expected) =>
        Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 4);

    [Fact]
    public void Back_eases_overshoot_by_the_customary_amount()
    {
        float max = float.MinValue, min = float.MaxValue;
        for (int i = 1; i < 1000; i++)
        {
            max = MathF.Max(max, EaseFunctions.Evaluate(Ease.OutBack, i / 1000f));
            min = MathF.Min(min, EaseFunctions.Evaluate(Ease.InBack, i / 1000f));
        }
        // Overshoot 1.70158 peaks about 10% past the end.
        Assert.InRange(max, 1.09f, 1.11f);
        Assert.InRange(min, -0.11f, -0.09f);
        Assert.True(EaseFunctions.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
