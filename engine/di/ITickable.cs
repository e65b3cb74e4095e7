namespace Windlark.Engine;

/// <summary>An entry point's per-frame hook: called from the scope's <c>Update</c>, in registration order.</summary>
public interface ITickable
{
    void Tick();
}
