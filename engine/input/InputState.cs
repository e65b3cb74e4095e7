namespace Windlark.Engine;

/// <summary>The input of the current frame, sampled once at its start.</summary>
internal sealed class InputState(IInputSource source)
{
    public readonly InputSnapshot Current = new();

    public IInputSource Source { get; set; } = source;

    public void BeginFrame()
    {
        // Held state is reported afresh every frame too: a source that stops reporting a button has released it.
        Current.ClearEdges();
        Current.PointerHeld = false;
        Array.Clear(Current.KeysHeld);
        Source.Poll(Current);
    }
}
