namespace Windlark.Engine;

/// <summary>One point of an <see cref="AnimationCurve"/>: a value at a time, with optional slopes (NaN = worked out from the neighbours).</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = float.NaN, float OutTangent = float.NaN)
{
    public bool HasTangents => !float.IsNaN(InTangent) && !float.IsNaN(OutTangent);
}
