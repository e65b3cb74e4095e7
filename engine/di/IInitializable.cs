namespace Windlark.Engine;

/// <summary>An entry point's start-up: called once its scope has been built, in registration order.</summary>
public interface IInitializable
{
    void Initialize();
}
