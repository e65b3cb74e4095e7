namespace Windlark.Engine;

/// <summary>A value picked at random between <see cref="Min"/> and <see cref="Max"/>; a single number converts to a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float value) => new(value, value);

    public float Evaluate(float t) => Min + (Max - Min) * t;

    public float Pick() => Min == Max ? Min : GameRandom.Range(Min, Max);
}
