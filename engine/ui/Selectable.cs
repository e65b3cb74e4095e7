namespace Windlark.Engine;

/// <summary>
/// A control the keyboard and gamepad focus can reach (see <see cref="UiSystem"/>'s navigation): Enter or Space on the
/// focused one clicks its object as the pointer would. <see cref="Button"/> is one; a tap-anywhere background becomes
/// one with this component beside its click handler.
/// </summary>
/// <remarks>
/// Subclasses that override <c>OnEnable</c> or <c>OnDisable</c> call the base, which makes the control reachable.
/// </remarks>
public class Selectable : Behaviour
{
    private Graphic? _focusFrame;

    public bool Interactable { get; set; } = true;

    /// <summary>
    /// The graphic the focus is drawn around and measured from (its place decides where the arrows lead); the graphic
    /// on the control's object when none is set.
    /// </summary>
    public Graphic? FocusFrame
    {
        get => _focusFrame ??= GetComponent<Graphic>();
        set => _focusFrame = value;
    }

    /// <summary>True when the control takes clicks: it is interactable, active, and no canvas group above locks it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable || !IsActiveAndEnabled) return false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t is RectTransform { Group: { } g })
            {
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) break;
            }
        }
        return true;
    }

    protected internal override void OnEnable() => EngineRuntime.Current.GetSystem<UiSystem>().Register(this);

    protected internal override void OnDisable() => EngineRuntime.Current.FindSystem<UiSystem>()?.Unregister(this);
}
