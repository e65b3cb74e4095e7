namespace Windlark.Engine;

/// <summary>An entry point's first-frame hook: called from the scope's <c>Start</c>, in registration order.</summary>
public interface IStartable
{
    void Start();
}
