namespace Windlark.Engine;

/// <summary>How long a container-built object lives.</summary>
/// <remarks>Singleton and Scoped both mean one instance per <see cref="LifetimeScope"/>; a child scope that does not register the type itself gets its parent's.</remarks>
public enum Lifetime
{
    Transient,
    Scoped,
    Singleton,
}
