using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Breathes its object's scale for ever, on real time so it moves while the game is paused too.</summary>
public sealed class Pulse : Behaviour
{
    internal float _scale = 1.08f;
    internal float _seconds = 0.55f;

    private Tween? _tween;

    protected override void OnEnable()
    {
        if (_tween is { } t && t.IsActive()) return;
        _tween = Transform.DOScale(_scale, _seconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetLink(GameObject);
    }
}
