namespace Windlark.Engine;

/// <summary>
/// Marks a behaviour whose per-frame callbacks (<c>Update</c>, <c>FixedUpdate</c>, <c>LateUpdate</c>) only feed the
/// picture: where nothing draws (<see cref="EngineRuntime.IsDrawn"/> false) they are never scheduled, so it costs
/// nothing per frame. Its other callbacks run as usual. Nothing the game decides may depend on what such a behaviour
/// computes.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DrawOnlyAttribute : Attribute;
