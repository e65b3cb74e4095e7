namespace Windlark.Engine;

/// <summary>Where particles start and which way they fly.</summary>
public enum ParticleSystemShapeType
{
    /// <summary>Inside a sphere of the shape radius, flying outwards.</summary>
    Sphere,
    /// <summary>From a disc of the shape radius, flying along +z spread by the cone angle.</summary>
    Cone,
    /// <summary>Inside a box of the shape size, flying along +z.</summary>
    Box,
}
