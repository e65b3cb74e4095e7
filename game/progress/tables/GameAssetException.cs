namespace Windlark.Game;

/// <summary>
/// A data asset under <c>assets/</c> that cannot be used as it stands: missing, not valid JSON,
/// a field of the wrong kind, an unknown field, or a value no table can work with.
/// Thrown at start-up so a designer's mistake stops the game with the file and field named,
/// instead of quietly playing with defaults.
/// </summary>
public sealed class GameAssetException : Exception
{
    public GameAssetException(string assetName, string problem, string? field = null, Exception? innerException = null)
        : base(assetName + ": " + problem, innerException)
    {
        AssetName = assetName;
        Field = field;
    }

    /// <summary>The asset's file name, as given to the loader.</summary>
    public string AssetName { get; }

    /// <summary>The path of the offending field inside the asset (<c>_stageInfos[2]._goalPoint</c>), when one is to blame.</summary>
    public string? Field { get; }
}
