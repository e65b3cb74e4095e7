using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Plays an animator state from its start each time its object is shown (an animator otherwise resumes where it stopped).</summary>
public sealed class PlayOnEnable : Behaviour
{
    [SceneReference] internal Animator _animator = null!;
    internal string _state = "";

    protected override void OnEnable() => _animator.Play(_state, 0, 0f);
}
