using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Breathes its object's scale for ever, on real time so it moves while the game is paused too.</summary>
public sealed class Pulse : Behaviour
{
    internal float _scale = 1.08f;
    internal float _seconds = 0.55f;

    private Tween? _tween;

    /// <summary>
    /// Makes the tween ahead, paused, for an object first shown in play: that first show then only starts it, from the
    /// scale the object has then, as a tween made there would.
    /// </summary>
    public void Prepare()
    {
        if (_tween is { } t && t.IsActive()) return;
        _tween = MakeTween();
        _tween.Pause();
    }

    protected override void OnEnable()
    {
        if (_tween is { } t && t.IsActive())
        {
            t.Play();
            return;
        }
        _tween = MakeTween();
    }

    private Tween MakeTween() =>
        Transform.DOScale(_scale, _seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(GameObject);
}
