namespace Windlark.Engine;

/// <summary>World: particles stay where they were emitted as the object moves. Local: they move with it.</summary>
public enum ParticleSystemSimulationSpace
{
    World,
    Local,
}
