using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;

namespace Windlark.Game.Presentation;

/// <summary>What the desktop head needs from the game when it fails or closes: the state for the crash log, and the save.</summary>
public static class CrashContext
{
    /// <summary>The attempt cycle's state and the character's state, place and result; null when the scene has neither.</summary>
    public static string? DescribeState()
    {
        var scope = GameObject.FindObjectOfType<GameSceneLifetimeScope>();
        string? flow = scope is not null && scope.TryResolve<GameScenePresenter>(out var presenter) ? $"flow {presenter!.CurrentState?.Name ?? "(no state)"}" : null;
        var player = GameObject.FindObjectOfType<Player>();
        string? character = null;
        if (player is not null)
        {
            var z = player.Position.Z.ToString("0.0", CultureInfo.InvariantCulture);
            character = $"character {player.CurrentState?.Name ?? "(no state)"} at z {z}, result {player.Result}";
        }
        return flow is null ? character : character is null ? flow : flow + ", " + character;
    }

    /// <summary>Writes the profile if it changed since its last save (the repository logs a disk that refuses it).</summary>
    public static void SaveProfile() => UserInfoRepository.GetOrCreateInstance().Save(force: false);
}
