namespace Windlark.Engine;

/// <summary>How a rotation tween gets from its start to its end angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest way round (never more than 180 degrees).</summary>
    Fast,

    /// <summary>Interpolates the Euler angles, so 0 → 360 spins a full turn.</summary>
    FastBeyond360,
}
