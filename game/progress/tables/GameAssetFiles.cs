using Windlark.Engine;

namespace Windlark.Game;

/// <summary>Reads the shipped JSON assets through the engine's named resources, turning a read failure into an asset error.</summary>
internal static class GameAssetFiles
{
    internal static string ReadText(string assetName)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        try
        {
            return Resources.LoadText(assetName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new GameAssetException(assetName, $"cannot read the asset at {Resources.PathOf(assetName)}: {e.Message}", innerException: e);
        }
    }
}
