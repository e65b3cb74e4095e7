namespace Windlark.Engine;

/// <summary>One registration of a scope: what is built (or given), how long it lives, what it is resolvable as.</summary>
internal sealed class Registration(Type implementationType, Lifetime lifetime, object? instance, bool isEntryPoint, bool isComponent)
{
    public Type ImplementationType { get; } = implementationType;
    public Lifetime Lifetime { get; } = lifetime;
    public object? Instance { get; } = instance;
    public bool IsEntryPoint { get; } = isEntryPoint;
    public bool IsComponent { get; } = isComponent;
    public List<Type> ServiceTypes { get; } = new();
}
