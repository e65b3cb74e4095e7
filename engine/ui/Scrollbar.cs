using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// A bar whose handle shows a position (<see cref="Value"/>) and a visible fraction (<see cref="Size"/>).
/// The handle's anchors are laid out from both along the bar, across its whole parent the other way.
/// </summary>
public sealed class Scrollbar : Behaviour
{
    private RectTransform? _handleRect;
    private ScrollbarDirection _direction;
    private float _value;
    private float _size = 0.2f;

    /// <summary>The handle, usually a child of a sliding area inside the bar.</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateHandle();
        }
    }

    public ScrollbarDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateHandle();
        }
    }

    /// <summary>The position, 0..1; setting a new value lays out the handle and raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The handle's size as a fraction of the bar, 0..1.</summary>
    public float Size
    {
        get => _size;
        set
        {
            _size = MathUtil.Clamp01(value);
            UpdateHandle();
        }
    }

    public EngineEvent<float> OnValueChanged { get; } = new();

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        value = MathUtil.Clamp01(value);
        if (value == _value) return;
        _value = value;
        UpdateHandle();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void UpdateHandle()
    {
        if (_handleRect is null || _handleRect.IsDestroyed) return;
        float start = _value * (1f - _size);
        float end = start + _size;
        bool reversed = _direction is ScrollbarDirection.RightToLeft or ScrollbarDirection.TopToBottom;
        if (reversed) (start, end) = (1f - end, 1f - start);
        if (_direction is ScrollbarDirection.LeftToRight or ScrollbarDirection.RightToLeft)
        {
            _handleRect.AnchorMin = new Vector2(start, 0f);
            _handleRect.AnchorMax = new Vector2(end, 1f);
        }
        else
        {
            _handleRect.AnchorMin = new Vector2(0f, start);
            _handleRect.AnchorMax = new Vector2(1f, end);
        }
    }

    protected internal override void OnValidate() => UpdateHandle();
}
