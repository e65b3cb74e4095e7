/*
 * Blends linearly without clamping t: from 2 to 4, t = 1.5 gives 5.
 */
namespace Windlark.Engine;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float endValue, float duration)
    : ValueTween<float>(getter, setter, endValue, duration)
{
    protected override float Interpolate(float from, float to, float t) => from + (to - from) * t;
}
