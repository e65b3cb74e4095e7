using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Shows the level being played, counted from 1; the text changes only when the level does.</summary>
public sealed class LevelBadge : Behaviour
{
    [SceneReference] internal Text _text = null!;

    private int _shown = int.MinValue;

    protected override void LateUpdate()
    {
        int level = UserInfoRepository.GetOrCreateInstance().UserInfo.DisplayLevel;
        if (level == _shown) return;
        _shown = level;
        _text.Value = "LEVEL " + level.ToString(CultureInfo.InvariantCulture);
    }
}
