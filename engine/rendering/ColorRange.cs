namespace Windlark.Engine;

/// <summary>Two colours: picked between at random (start colours) or blended over a particle's life (start → end).</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color value) => new(value, value);

    public Color Evaluate(float t) => Color.Lerp(Min, Max, t);

    public Color Pick() => Min == Max ? Min : Color.Lerp(Min, Max, GameRandom.Value);
}
