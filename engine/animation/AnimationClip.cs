namespace Windlark.Engine;

/// <summary>
/// Curves over time that drive properties of an object and its descendants, plus events at times.
/// A shared asset: many animators may play one clip.
/// </summary>
public sealed class AnimationClip : IAsset
{
    private readonly List<AnimationBinding> _bindings = new();
    private readonly List<AnimationEvent> _events = new();
    private float _length;

    public AnimationClip(string name, float length = 0f, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name ?? "";
        Length = length;
        WrapMode = wrapMode;
    }

    public string Name { get; set; }

    /// <summary>Seconds; when never set (0), the time of the latest key of any curve.</summary>
    public float Length
    {
        get
        {
            if (_length > 0) return _length;
            float max = 0;
            for (int i = 0; i < _bindings.Count; i++) max = MathF.Max(max, _bindings[i].Curve.Duration);
            return max;
        }
        set
        {
            if (!(value >= 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "A clip length is 0 or more seconds.");
            _length = value;
        }
    }

    public AnimationWrapMode WrapMode { get; set; }

    public bool IsLooping => WrapMode == AnimationWrapMode.Loop;

    public IReadOnlyList<AnimationBinding> Bindings => _bindings;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Drives a transform or activity property of the object at <paramref name="path"/>.</summary>
    public AnimationClip SetCurve(string path, AnimatedProperty property, AnimationCurve curve)
    {
        if (property is >= AnimatedProperty.MaterialColorR and <= AnimatedProperty.MaterialFloat or AnimatedProperty.Custom)
            throw new ArgumentException($"{property} needs a material or a setter; use SetMaterialCurve or SetCustomCurve.", nameof(property));
        return Add(new AnimationBinding(NormalisePath(path), property, Check(curve)));
    }

    /// <summary>Drives a colour channel (<see cref="AnimatedProperty.MaterialColorR"/>…A) or a float (<see cref="AnimatedProperty.MaterialFloat"/>) of <paramref name="material"/>; property id 0 with a colour channel is the main colour.</summary>
    public AnimationClip SetMaterialCurve(Material material, AnimatedProperty property, AnimationCurve curve, int propertyId = 0)
    {
        ArgumentNullException.ThrowIfNull(material);
        CheckMaterialProperty(property, propertyId);
        return Add(new AnimationBinding("", property, Check(curve)) { Material = material, PropertyId = propertyId });
    }

    /// <summary>As <see cref="SetMaterialCurve(Material, AnimatedProperty, AnimationCurve, int)"/>, with the material found on the object at <paramref name="path"/> when the animator binds.</summary>
    public AnimationClip SetMaterialCurve(string path, Func<GameObject, Material?> resolveMaterial, AnimatedProperty property, AnimationCurve curve, int propertyId = 0)
    {
        ArgumentNullException.ThrowIfNull(resolveMaterial);
        CheckMaterialProperty(property, propertyId);
        return Add(new AnimationBinding(NormalisePath(path), property, Check(curve)) { MaterialResolver = resolveMaterial, PropertyId = propertyId });
    }

    /// <summary>
    /// Drives any float of the object at <paramref name="path"/>: <paramref name="bind"/> makes the setter once per
    /// animator (e.g. <c>go =&gt; go.GetComponent&lt;Image&gt;() is { } img ? a =&gt; img.Alpha = a : null</c>).
    /// </summary>
    public AnimationClip SetCustomCurve(string path, string name, Func<GameObject, Action<float>?> bind, AnimationCurve curve)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(bind);
        return Add(new AnimationBinding(NormalisePath(path), AnimatedProperty.Custom, Check(curve)) { CustomName = name, CustomBinder = bind });
    }

    public AnimationClip AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > animationEvent.Time) i--;
        _events.Insert(i, animationEvent);
        AnimationAssetVersion.Bump();
        return this;
    }

    private AnimationClip Add(AnimationBinding binding)
    {
        for (int i = 0; i < _bindings.Count; i++)
        {
            if (_bindings[i].SameTarget(binding))
            {
                _bindings[i] = binding;
                AnimationAssetVersion.Bump();
                return this;
            }
        }
        _bindings.Add(binding);
        AnimationAssetVersion.Bump();
        return this;
    }

    private static AnimationCurve Check(AnimationCurve curve) => curve ?? throw new ArgumentNullException(nameof(curve));

    private static void CheckMaterialProperty(AnimatedProperty property, int propertyId)
    {
        if (property is < AnimatedProperty.MaterialColorR or > AnimatedProperty.MaterialFloat)
            throw new ArgumentException($"{property} is not a material property.", nameof(property));
        if (property == AnimatedProperty.MaterialFloat && propertyId == 0)
            throw new ArgumentException("A material float needs a shader property id (Shader.PropertyToID).", nameof(propertyId));
    }

    private static string NormalisePath(string? path) => (path ?? "").Trim('/');
}
