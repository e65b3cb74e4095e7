/*
 * Cycles through the stages for as long as the scene lives. Start prepares the shop and enters
 * stage 0; Update moves on when the time is up or N is pressed, wrapping from the last stage to
 * the first. Enter does all the switching: it clears what earlier stages may have left, then shows
 * what the new one needs.
 */
using TessaCommon.Domain;
using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Presentation.UI;

namespace Windlark.Game.Scenes;

/// <summary>
/// Walks the screens dev scene through the moments a player meets, three seconds each at 60 frames a second. Counted
/// in frames, so a screenshot after a given number of frames shows the same stage in any window.
/// </summary>
public sealed class ScreensTour : Behaviour
{
    public const int StageFrames = 180;

    [SceneReference] internal CourseObjects _course = null!;
    [SceneReference] internal ShopUIView _shopView = null!;
    [SceneReference] internal ShopUIPresenter _shop = null!;
    [SceneReference] internal GameUIView _hud = null!;
    [SceneReference] internal SuccessUIView _success = null!;
    [SceneReference] internal FailUIView _fail = null!;

    private enum Stage
    {
        StartOnlyShop,
        Shop,
        Run,
        Glide,
        Tutorial,
        Fail,
        Success,
    }

    /// <summary>
    /// Must equal the number of Stage values: too low and the last stages are never reached, too
    /// high and the tour enters a stage with no case.
    /// </summary>
    private const int StageCount = 7;

    private int _stage = -1;
    private int _stageStart;

    protected override void Start()
    {
        // Comes before Enter, which already hides and shows the shop.
        _shop.Initialize();
        _hud.SetCoinValue(UserInfoRepository.GetOrCreateInstance().UserInfo.Coin, animate: false);
        Enter(0);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.N) || Time.FrameCount - _stageStart >= StageFrames) Enter((_stage + 1) % StageCount);
    }

    protected override void OnDestroy() => _shop.Dispose();

    private void Enter(int stage)
    {
        _stage = stage;
        // Restarts the count on a skip too, so the stage after an N press still gets its full 180
        // frames.
        _stageStart = Time.FrameCount;
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        // The HUD itself is not hidden here: shown by Run, it stays up behind the later stages
        // until StartOnlyShop hides it.
        _shop.Hide();
        _success.Hide();
        _fail.Hide();
        _hud.MessageVisible = false;
        _hud.DangerVisible = false;
        _hud.TapToJumpMessageVisible = false;
        _hud.ShowTutorial(false, false);
        switch ((Stage)stage)
        {
            case Stage.StartOnlyShop:
                _hud.Hide();
                _shop.Show(startOnly: true, isTutorial: false);
                break;
            case Stage.Shop:
                // Depends on the stored profile, so this stage can look different from one profile
                // to another.
                _shop.Show(startOnly: false, isTutorial: !info.ItemLevelUp);
                break;
            case Stage.Run:
                _hud.Show();
                _hud.ProgressValue = 0.04f;
                _hud.DistanceValue = 9f;
                _hud.TapToJumpMessageVisible = true;
                break;
            case Stage.Glide:
                // Shown only, never booked: the tour leaves the profile's balance alone.
                _hud.SetCoinValue(info.Coin + 24.5f, animate: true);
                _hud.ProgressValue = 0.38f;
                _hud.DistanceValue = 146.3f;
                _hud.MessageVisible = true;
                _hud.DangerVisible = true;
                break;
            case Stage.Tutorial:
                // Takes back the 24.5 coins Glide added to the display.
                _hud.SetCoinValue(info.Coin, animate: false);
                _hud.ShowTutorial(true, true);
                _hud.TapCircleAnimationVisible = true;
                break;
            case Stage.Fail:
                _fail.Show();
                break;
            case Stage.Success:
                _success.Show();
                break;
        }
    }
}
