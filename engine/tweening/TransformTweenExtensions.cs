using System.Numerics;

namespace Windlark.Engine;

/// <summary>Tween shortcuts on a transform; the transform is the tween's target (for <see cref="Tween.Kill(object, bool)"/>). Nothing links the tween to the object unless <c>SetLink</c> is called.</summary>
public static class TransformTweenExtensions
{
    public static Tween DOMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    public static Tween DOMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, endValue, duration).SetTarget(t);

    public static Tween DOMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, endValue, duration).SetTarget(t);

    public static Tween DOMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Z, v => t.Position = t.Position with { Z = v }, endValue, duration).SetTarget(t);

    public static Tween DOLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    public static Tween DOLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, endValue, duration).SetTarget(t);

    public static Tween DOLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, endValue, duration).SetTarget(t);

    public static Tween DOLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Z, v => t.LocalPosition = t.LocalPosition with { Z = v }, endValue, duration).SetTarget(t);

    public static Tween DOScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tween DOScale(this Transform t, float endValue, float duration) => t.DOScale(new Vector3(endValue), duration);

    /// <summary>Rotates the local rotation to the Euler angles <paramref name="endEulerDegrees"/>.</summary>
    public static Tween DOLocalRotate(this Transform t, Vector3 endEulerDegrees, float duration, RotateMode mode = RotateMode.Fast)
    {
        if (mode == RotateMode.FastBeyond360)
            return Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEulerDegrees, duration).SetTarget(t);
        return new RotationTween(() => t.LocalRotation, q => t.LocalRotation = q, MathUtil.FromEulerDegrees(endEulerDegrees), Tween.CheckDuration(duration))
            .SetTarget(t);
    }

    /// <summary>Rotates the world rotation to the Euler angles <paramref name="endEulerDegrees"/>, the shortest way.</summary>
    public static Tween DORotate(this Transform t, Vector3 endEulerDegrees, float duration) =>
        new RotationTween(() => t.Rotation, q => t.Rotation = q, MathUtil.FromEulerDegrees(endEulerDegrees), Tween.CheckDuration(duration))
            .SetTarget(t);

    /// <summary>
    /// Kicks the scale by <paramref name="punch"/> and lets it spring back to where it was, swinging
    /// <paramref name="vibrato"/> times; <paramref name="elasticity"/> 0..1 is how far it swings past the start on the way back.
    /// </summary>
    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        Vector3 start = default;
        bool captured = false;
        int swings = Math.Max(vibrato, 1);
        float back = Math.Clamp(elasticity, 0f, 1f);
        return Tween.To(() => 0f, p =>
        {
            if (!captured)
            {
                start = t.LocalScale;
                captured = true;
            }
            float wave = MathF.Sin(p * MathF.PI * swings);
            if (wave < 0) wave *= back;
            t.LocalScale = start + punch * (wave * (1f - p));
        }, 1f, duration).SetTarget(t);
    }
}
