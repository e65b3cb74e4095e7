namespace Windlark.Engine;

/// <summary>The input of the current frame, sampled once at its start.</summary>
internal sealed class InputState(IInputSource source)
{
    public readonly InputSnapshot Current = new();

    public IInputSource Source { get; set; } = source;

    /// <summary>The enabled input actions, updated from <see cref="Current"/> once it is sampled.</summary>
    public InputActionUpdater Actions { get; } = new();

    public void BeginFrame()
    {
        // Held state is reported afresh every frame too: a source that stops reporting a button has released it.
        Current.ClearEdges();
        Current.PointerHeld = false;
        Current.PointerIsTouch = false;
        Array.Clear(Current.KeysHeld);
        Source.Poll(Current);
    }

    /// <summary>Raises the enabled actions' notifications for the input just sampled.</summary>
    public void UpdateActions(double unscaledTime) => Actions.Update(Current, unscaledTime);
}
