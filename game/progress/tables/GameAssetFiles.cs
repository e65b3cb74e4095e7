namespace Windlark.Game;

/// <summary>
/// Where the shipped JSON assets are read from. Kept in one place so that the loading can later go
/// through the engine's resource loader without touching the tables.
/// </summary>
internal static class GameAssetFiles
{
    internal static string PathOf(string assetName) => Path.Combine(AppContext.BaseDirectory, "assets", assetName);

    internal static string ReadText(string assetName)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        var path = PathOf(assetName);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new GameAssetException(assetName, $"cannot read the asset at {path}: {e.Message}", innerException: e);
        }
    }
}
