namespace Windlark.Engine;

/// <summary>Placeholder until the physics module lands.</summary>
public abstract class Collider : Component
{
}
