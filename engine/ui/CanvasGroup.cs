namespace Windlark.Engine;

/// <summary>Fades, locks or lets clicks through everything under its object (fades and modal screens use it).</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    /// <summary>Multiplies the alpha of every graphic below, 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = MathUtil.Clamp01(value);
    }

    /// <summary>When false, buttons below take no clicks and show their disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>When false, graphics below are not hit by the pointer, so presses fall through to what lies behind.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When true, groups above this one have no effect below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    protected internal override void OnEnable()
    {
        if (Transform is RectTransform rt) rt.Group ??= this;
    }

    protected internal override void OnDisable()
    {
        if (Transform is RectTransform rt && rt.Group == this) rt.Group = null;
    }
}
