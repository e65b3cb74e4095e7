using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// Plays an animator state from its start each time its object is shown (an animator otherwise resumes where it
/// stopped). Given the course's goal celebration, the clip waits while that plays, with the screen out of sight, so
/// the player first sees the character land on the goal stage; the clip's events wait with it. When the clip starts,
/// the celebration's banner makes way for the screen's own.
/// </summary>
public sealed class PlayOnEnable : Behaviour
{
    [SceneReference] internal Animator _animator = null!;
    internal string _state = "";
    /// <summary>The moment the clip waits for; none in scenes without a course.</summary>
    internal GoalCelebration? _after;
    /// <summary>Kept transparent while the clip waits; the clip's own keys show it once it plays.</summary>
    internal CanvasGroup? _hidden;

    private bool _waiting;

    protected override void OnEnable()
    {
        _waiting = EngineObject.IsAlive(_after) && _after!.IsPlaying;
        if (!_waiting)
        {
            Play();
            return;
        }
        _animator.Enabled = false;
        if (_hidden is not null) _hidden.Alpha = 0f;
    }

    protected override void Update()
    {
        if (!_waiting || (EngineObject.IsAlive(_after) && _after!.IsPlaying)) return;
        _waiting = false;
        Play();
    }

    private void Play()
    {
        if (EngineObject.IsAlive(_after)) _after!.DismissBanner();
        _animator.Enabled = true;
        _animator.Play(_state, 0, 0f);
    }
}
