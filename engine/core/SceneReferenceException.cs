namespace Windlark.Engine;

/// <summary>A scene finished building with <see cref="SceneReferenceAttribute"/> fields left unset; the message names each.</summary>
public sealed class SceneReferenceException(IReadOnlyList<string> missing)
    : InvalidOperationException(string.Join("; ", missing))
{
    /// <summary>One entry per unset field, like <c>GameView._goal is not set in scene course-test</c>.</summary>
    public IReadOnlyList<string> Missing { get; } = missing;
}
