using TessaCommon.Extensions;
using Windlark.Engine;
using Windlark.Game.Infrastructure;

namespace Windlark.Game.Presentation.UI;

/// <summary>
/// The heads-up display of an attempt: balance, progress bar, distance, the perfect take-off message, the low-stamina
/// warning, the tap-to-jump prompt and the in-game tutorial. The flow decides what shows and when.
/// </summary>
public class GameUIView : Behaviour
{
    public const float CoinCountSeconds = 0.4f;
    public const string TapStateName = "Tap";
    public const float TapRestartNormalizedTime = 0.4f;

    [SceneReference] internal Canvas _canvas = null!;
    [SceneReference] internal Text _coinText = null!;
    [SceneReference] internal GameObject _progressParent = null!;
    [SceneReference] internal Scrollbar _progress = null!;
    [SceneReference] internal Text _distanceText = null!;
    [SceneReference] internal GameObject _messageParent = null!;
    [SceneReference] internal Text _messageText = null!;
    [SceneReference] internal GameObject _danger = null!;
    [SceneReference] internal GameObject _tapToJumpMessage = null!;

    // Tutorial
    [SceneReference] internal GameObject _tutorial = null!;
    [SceneReference] internal GameObject _tapCircleAnimation = null!;
    [SceneReference] internal Animator _tapCircleAnimator = null!;
    [SceneReference] internal GameObject _halfBlackBg = null!;

    private float _coin;
    private Tween? _coinTween;

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;

    public bool ProgressVisible
    {
        set => _progressParent.SetActive(value);
    }

    public float ProgressValue
    {
        get => _progress.Size;
        set => _progress.Size = value;
    }

    public float ProgressValueAnimated
    {
        get => _progress.Size;
        set
        {
            var bar = _progress;
            float from = bar.Size;
            Tween.To(() => from, v => bar.Size = v, value, CoinCountSeconds);
        }
    }

    public float DistanceValue
    {
        set => ScreenFormats.WriteDistance(_distanceText, value);
    }

    public string MessageValue
    {
        get => _messageText.Value;
        set => _messageText.Value = value;
    }

    public bool MessageVisible
    {
        set => _messageParent.SetActive(value);
    }

    public bool DangerVisible
    {
        set => _danger.SetActive(value);
    }

    public bool TapToJumpMessageVisible
    {
        set => _tapToJumpMessage.SetActive(value);
    }

    public bool TapCircleAnimationVisible
    {
        set
        {
            _tapCircleAnimation.SetActive(value);
            if (value) _tapCircleAnimator.Play(TapStateName, 0, TapRestartNormalizedTime);
        }
    }

    /// <summary>
    /// Shows <paramref name="value"/> as the balance at once, or counting from the previous target over
    /// <see cref="CoinCountSeconds"/>; a count still running first jumps to its own target.
    /// </summary>
    /// <remarks>
    /// Money arrives many times a second during a flight, so one count tween is kept and replayed with new ends
    /// instead of making a tween per call; it plays exactly as a fresh tween of the same values would.
    /// </remarks>
    public void SetCoinValue(float value, bool animate)
    {
        if (!animate)
        {
            _coin = value;
            ScreenFormats.WriteBalance(_coinText, value);
            return;
        }
        float from = _coin;
        _coin = value;
        if (_coinTween is null || !_coinTween.IsActive())
        {
            _coinTween = Tween.To(() => _coin, WriteCoin, value, CoinCountSeconds).SetAutoKill(false).SetLink(GameObject);
        }
        // Replaying from the previous target writes it at once: a running count ends where it was going, and the new
        // count starts from there.
        _coinTween.ChangeValues(from, value);
    }

    private void WriteCoin(float value) => ScreenFormats.WriteBalance(_coinText, value);

    public void ShowTutorial(bool value, bool withBlackBg)
    {
        _tutorial.SetActive(value);
        _halfBlackBg.SetActive(withBlackBg);
    }
}
