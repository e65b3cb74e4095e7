namespace Windlark.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> turns its argument into a change of velocity (dt is the fixed step).</summary>
public enum ForceMode
{
    /// <summary>A force in newtons over one step: v += F·dt/m.</summary>
    Force,

    /// <summary>An acceleration over one step, mass ignored: v += a·dt.</summary>
    Acceleration,

    /// <summary>An instant impulse: v += J/m.</summary>
    Impulse,

    /// <summary>An instant change of velocity, mass ignored: v += Δv.</summary>
    VelocityChange,
}
