using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>Colours the character by its remaining stamina through the material's "_Value".</summary>
public class PlayerMaterialController : Behaviour
{
    public static readonly int ValueProperty = Shader.PropertyToID("_Value");

    internal MeshRenderer? _meshRenderer;
    [SceneReference] internal Material _material = null!;
    internal float _threshold = 0.8f;
    internal float bottomvalue = 0.1f;
    private float _staminaValue;
    internal float _duration;

    public float StaminaValue
    {
        get => _staminaValue;
        set => _staminaValue = value;
    }

    /// <summary>1 at or above the threshold, 0 at or below the bottom value, value / threshold − bottom between.</summary>
    public float ConvertValue(float value)
    {
        if (value >= _threshold) return 1;
        if (value <= bottomvalue) return 0;
        return value / _threshold - bottomvalue;
    }

    protected override void Update() => Apply();

    protected override void OnValidate() => Apply();

    private void Apply() => _material?.SetFloat(ValueProperty, ConvertValue(_staminaValue));
}
