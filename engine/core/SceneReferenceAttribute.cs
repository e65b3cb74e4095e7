namespace Windlark.Engine;

/// <summary>
/// Marks a component field that the scene builder wires by hand. When a scene-building batch ends, a marked field
/// still null stops the load with the component, the field and the scene named, instead of a null reference in
/// some later frame.
/// </summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SceneReferenceAttribute : Attribute;
