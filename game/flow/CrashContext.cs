using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>What the desktop head needs from the game when it fails or closes: the state for the crash log, and the save.</summary>
public static class CrashContext
{
    /// <summary>The character's state, place and result, or null when no character is in the scene.</summary>
    public static string? DescribeState()
    {
        var player = GameObject.FindObjectOfType<Player>();
        if (player is null) return null;
        var z = player.Position.Z.ToString("0.0", CultureInfo.InvariantCulture);
        return $"character {player.CurrentState?.Name ?? "(no state)"} at z {z}, result {player.Result}";
    }

    /// <summary>Writes the profile if it changed since its last save; a failure is logged, never thrown, as this runs on the way out.</summary>
    public static void SaveProfile()
    {
        try
        {
            UserInfoRepository.GetOrCreateInstance().Save(force: false);
        }
        catch (IOException e)
        {
            Log.Warning("The profile could not be saved on the way out: " + e.Message);
        }
    }
}
