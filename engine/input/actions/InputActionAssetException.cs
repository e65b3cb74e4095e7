namespace Windlark.Engine;

/// <summary>An input action asset that cannot be used: not JSON, or a map, action or binding that is wrong, named in the message.</summary>
public sealed class InputActionAssetException : Exception
{
    public InputActionAssetException(string assetName, string? location, string problem, Exception? innerException = null)
        : base($"Input actions '{assetName}'{(location is null ? "" : ", " + location)}: {problem}", innerException)
    {
        AssetName = assetName;
        Location = location;
    }

    public string AssetName { get; }

    /// <summary>Where in the asset the problem is ("map 'Editor', action 'Right', binding 2"), or null for the whole text.</summary>
    public string? Location { get; }
}
