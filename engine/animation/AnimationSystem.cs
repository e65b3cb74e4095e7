/*
 * Holds the registered animators and, on each Tick, evaluates those that are active and enabled,
 * with scaled or unscaled frame time according to their update mode.
 */
namespace Windlark.Engine;

/// <summary>Evaluates every enabled animator once per frame, after <c>Update</c> and the tweens, before <c>LateUpdate</c>.</summary>
public sealed class AnimationSystem : IFrameSystem
{
    private readonly BehaviourList _animators = new();
    /// <summary>
    /// Made once in the constructor, so Tick does not create a delegate each frame.
    /// </summary>
    private readonly Action<Behaviour> _evaluate;
    private float _scaled;
    private float _unscaled;

    public AnimationSystem() => _evaluate = Evaluate;

    public int Order => 10;

    public int Count => _animators.Count;

    internal void Register(Animator animator)
    {
        // A second registration would advance the animator twice per frame.
        if (!_animators.Contains(animator)) _animators.Add(animator);
    }

    internal void Unregister(Animator animator) => _animators.Remove(animator);

    public void Tick()
    {
        _scaled = Time.DeltaTime;
        _unscaled = Time.UnscaledDeltaTime;
        _animators.ForEach(_evaluate);
    }

    private void Evaluate(Behaviour behaviour)
    {
        var animator = (Animator)behaviour;
        if (animator.IsActiveAndEnabled) animator.Evaluate(animator.UpdateMode == AnimatorUpdateMode.UnscaledTime ? _unscaled : _scaled);
    }
}
