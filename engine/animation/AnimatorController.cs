namespace Windlark.Engine;

/// <summary>Layers of named states that an <see cref="Animator"/> plays. A shared asset; layer 0 is the base layer.</summary>
public sealed class AnimatorController : IAsset
{
    private readonly List<AnimatorControllerLayer> _layers = new();

    public AnimatorController(string name = "Controller")
    {
        Name = name;
        AddLayer("Base Layer");
    }

    public string Name { get; set; }

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;

    public AnimatorControllerLayer BaseLayer => _layers[0];

    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var layer = new AnimatorControllerLayer(name, Math.Clamp(weight, 0f, 1f));
        _layers.Add(layer);
        AnimationAssetVersion.Bump();
        return layer;
    }

    /// <summary>Adds a state to the base layer.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, float speed = 1f) => BaseLayer.AddState(name, clip, speed);
}
