using System.Globalization;
using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Names the level just cleared on the success screen, read when the screen shows.</summary>
public sealed class SuccessBanner : Behaviour
{
    internal Text _levelText = null!;

    protected override void OnEnable()
    {
        // The stored level has already moved on to the next one, which counted from 0 is the cleared level counted from 1.
        int cleared = UserInfoRepository.GetOrCreateInstance().UserInfo.Level;
        _levelText.Value = "LEVEL " + cleared.ToString(CultureInfo.InvariantCulture) + " CLEAR!";
    }
}
