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

    internal Canvas _canvas = null!;
    internal Text _coinText = null!;
    internal GameObject _progressParent = null!;
    internal Scrollbar _progress = null!;
    internal Text _distanceText = null!;
    internal GameObject _messageParent = null!;
    internal Text _messageText = null!;
    internal GameObject _danger = null!;
    internal GameObject _tapToJumpMessage = null!;

    // Tutorial
    internal GameObject _tutorial = null!;
    internal GameObject _tapCircleAnimation = null!;
    internal Animator _tapCircleAnimator = null!;
    internal GameObject _halfBlackBg = null!;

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
        set => _distanceText.Value = ScreenFormats.Distance(value);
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

    public void SetCoinValue(float value, bool animate)
    {
        if (!animate)
        {
            _coin = value;
            _coinText.Value = ScreenFormats.Balance(value);
            return;
        }
        if (_coinTween is { } running && running.IsActive()) running.Complete();
        _coinTween = null;
        float from = _coin;
        _coin = value;
        var text = _coinText;
        _coinTween = Tween.To(() => from, v => text.Value = ScreenFormats.Balance(v), value, CoinCountSeconds);
    }

    public void ShowTutorial(bool value, bool withBlackBg)
    {
        _tutorial.SetActive(value);
        _halfBlackBg.SetActive(withBlackBg);
    }
}
