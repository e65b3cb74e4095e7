/*
 * Blends two components without clamping t, so an overshooting ease works: from 0 to 10, t = 1.1
 * gives 11.
 */
using System.Numerics;

namespace Windlark.Engine;

internal sealed class Vector2Tween(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
    : ValueTween<Vector2>(getter, setter, endValue, duration)
{
    protected override Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}
