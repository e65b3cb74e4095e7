namespace Windlark.Engine;

/// <summary>The input of the current frame, sampled once at its start.</summary>
internal sealed class InputState(IInputSource source)
{
    public readonly InputSnapshot Current = new();

    public IInputSource Source { get; set; } = source;

    public void BeginFrame()
    {
        Current.ClearEdges();
        Source.Poll(Current);
    }
}
