namespace FiniteStateMachine;

/// <summary>A named set of optional callbacks, which the owner assigns after construction. Compared by identity.</summary>
public class State
{
    public Action? Enter;
    public Action? Execute;
    public Action? Exit;

    public State() { }

    public State(string name) => Name = name;

    /// <summary>Fixed at construction; null for a state built without one.</summary>
    public string? Name { get; }

    public override string ToString() => "State Name: " + Name;
}
