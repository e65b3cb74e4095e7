/*
 * Blends three components without clamping t; an incremental tween's second loop ends at t = 2,
 * one full change past the end value.
 */
using System.Numerics;

namespace Windlark.Engine;

internal sealed class Vector3Tween(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
    : ValueTween<Vector3>(getter, setter, endValue, duration)
{
    protected override Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}
