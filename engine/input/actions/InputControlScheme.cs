namespace Windlark.Engine;

/// <summary>A named set of bindings for one kind of play (keyboard and mouse, touch), picked by its binding group.</summary>
public readonly record struct InputControlScheme(string Name, string BindingGroup);
