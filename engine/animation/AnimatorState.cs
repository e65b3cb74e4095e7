namespace Windlark.Engine;

/// <summary>A named state of a controller layer that plays one clip at a speed.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, float speed)
    {
        Name = name;
        NameHash = Animator.StringToHash(name);
        Clip = clip;
        Speed = speed;
    }

    public string Name { get; }

    public int NameHash { get; }

    /// <summary>The clip played; a state without one holds nothing and lasts 0 seconds.</summary>
    public AnimationClip? Clip { get; }

    public float Speed { get; set; }

    public float Length => Clip?.Length ?? 0f;

    public bool Loop => Clip?.IsLooping ?? false;
}
