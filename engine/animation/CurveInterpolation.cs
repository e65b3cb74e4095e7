namespace Windlark.Engine;

public enum CurveInterpolation
{
    /// <summary>Cubic Hermite segments; keys without slopes get automatic ones that keep peaks flat.</summary>
    Smooth,

    /// <summary>Straight lines between keys.</summary>
    Linear,
}
