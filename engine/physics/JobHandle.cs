namespace Windlark.Engine;

/// <summary>
/// Handle of a scheduled batch. The engine runs batches at once on the calling thread, so a handle is
/// always complete; <see cref="Complete"/> exists so that batched code reads the same as it would with workers.
/// </summary>
public readonly struct JobHandle
{
    public bool IsCompleted => true;

    public void Complete() { }
}
