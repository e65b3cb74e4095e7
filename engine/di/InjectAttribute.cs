namespace Windlark.Engine;

/// <summary>
/// Marks a method (its parameters are resolved and it is called), a field or a settable property (resolved and set)
/// for injection by a <see cref="LifetimeScope"/>; on a constructor, picks it for container-built classes.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Constructor)]
public sealed class InjectAttribute : Attribute;
