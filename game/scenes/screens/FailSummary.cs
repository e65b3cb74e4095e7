using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;

namespace Windlark.Game.Scenes;

/// <summary>
/// The fail screen's figures of the attempt: how far it flew, the best landing, and the coins it earned with the
/// bonus, read when the screen shows.
/// </summary>
public sealed class FailSummary : Behaviour
{
    [SceneReference] internal GameView _gameView = null!;
    [SceneReference] internal Text _distanceText = null!;
    [SceneReference] internal Text _bestText = null!;
    [SceneReference] internal Text _coinsText = null!;

    private float _coinAtRun;

    /// <summary>Wired to the course view's run event: the balance before the attempt earned anything.</summary>
    public void AttemptStarted() => _coinAtRun = UserInfoRepository.GetOrCreateInstance().UserInfo.Coin;

    protected override void OnEnable()
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        ScreenFormats.WriteDistance(_distanceText, _gameView.PlayerDistance);
        ScreenFormats.WriteDistance(_bestText, info.MaxLandingPoint);
        // The bonus is on the balance by the time the fail screen shows, so the difference includes it.
        ScreenFormats.WriteBalance(_coinsText, info.Coin - _coinAtRun, signed: true);
    }
}
