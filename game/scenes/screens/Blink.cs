using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Fades its canvas group in and out for ever, on real time: a warning that catches the eye.</summary>
public sealed class Blink : Behaviour
{
    [SceneReference] internal CanvasGroup _group = null!;
    internal float _lowAlpha = 0.35f;
    internal float _seconds = 0.3f;

    private Tween? _tween;

    /// <summary>
    /// Makes the tween ahead, paused, for an object first shown in play: that first show then only starts it, from the
    /// alpha the group has then, as a tween made there would.
    /// </summary>
    public void Prepare()
    {
        if (_tween is { } t && t.IsActive()) return;
        _tween = MakeTween(_group);
        _tween.Pause();
    }

    protected override void OnEnable()
    {
        if (_tween is { } t && t.IsActive())
        {
            t.Play();
            return;
        }
        _tween = MakeTween(_group);
    }

    // Apart from OnEnable, whose every call would otherwise make the closure over the group, tween or not.
    private Tween MakeTween(CanvasGroup group) =>
        Tween.To(() => group.Alpha, a => group.Alpha = a, _lowAlpha, _seconds)
            .SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(GameObject);
}
