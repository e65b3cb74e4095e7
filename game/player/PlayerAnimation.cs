/*
 * Passes each request straight to one animator, keeping no state of its own, and switches that
 * animator on and off together with this component.
 */
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Plays the character's animator states "Idle", "Run", "Glide" and "Fall" (layer 0).</summary>
public class PlayerAnimation : Behaviour
{
    [SceneReference] internal Animator _animator = null!;

    /// <summary>
    /// Cuts straight to the state, while the other three cross-fade into theirs.
    /// </summary>
    public void PlayIdle() => _animator.Play("Idle");

    public void PlayRun() => _animator.CrossFade("Run", 0.02f, 0);

    public void PlayGlide() => _animator.CrossFade("Glide", 0.02f, 0);

    public void PlayFall() => _animator.CrossFade("Fall", 0.08f, 0);

    public AnimatorStateInfo GetCurrentAnimatorStateInfo() => _animator.GetCurrentAnimatorStateInfo(0);

    protected override void OnEnable() => _animator.Enabled = true;

    protected override void OnDisable() => _animator.Enabled = false;
}
