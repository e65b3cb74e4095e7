namespace Windlark.Engine;

/// <summary>
/// Raises <see cref="OnClick"/> when the pointer goes down and up over it (or over a child graphic of it), and tints
/// its <see cref="TargetGraphic"/> for the normal, pressed and disabled states.
/// </summary>
/// <remarks>
/// A button needs a raycast target at or below its object to be hit: usually the <see cref="Image"/> on the same object,
/// which becomes the target graphic when none is set. A button that is not interactable (itself or through a
/// <see cref="CanvasGroup"/>) still takes the pointer, so presses on it never reach what lies behind.
/// </remarks>
public class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Graphic? _targetGraphic;
    [NonSerialized] private bool _pressed;

    public EngineEvent OnClick { get; } = new();

    /// <summary>The graphic the state tint colours; defaults to the graphic on the button's object.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (_targetGraphic == value) return;
            Unbind();
            _targetGraphic = value;
            if (IsActiveAndEnabled) Bind();
        }
    }

    public Color NormalColor { get; set; } = Color.White;

    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>True from a press on the button until the pointer goes up.</summary>
    public bool IsPressed => _pressed;

    /// <summary>The state tint, given whether the canvas groups above the graphic allow interaction.</summary>
    internal Color TintFor(bool groupsInteractable)
    {
        if (!Interactable || !groupsInteractable) return DisabledColor;
        return _pressed ? PressedColor : NormalColor;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData) => _pressed = false;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }

    protected internal override void Reset() => _targetGraphic ??= GetComponent<Graphic>();

    protected internal override void Awake() => _targetGraphic ??= GetComponent<Graphic>();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Bind();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _pressed = false;
        Unbind();
    }

    private void Bind()
    {
        if (_targetGraphic is { } g) g.Tinter = this;
    }

    private void Unbind()
    {
        if (_targetGraphic is { } g && g.Tinter == this) g.Tinter = null;
    }
}
