namespace Windlark.Engine;

/// <summary>A dependency could not be resolved; the message names the missing type, who asked for it and the scope.</summary>
public sealed class DependencyResolutionException(string message, Type missingType, string requestedBy) : InvalidOperationException(message)
{
    public Type MissingType { get; } = missingType;

    /// <summary>Who asked: a constructor or [Inject] parameter, a field, or a direct resolve.</summary>
    public string RequestedBy { get; } = requestedBy;
}
