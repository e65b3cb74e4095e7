using System.Numerics;

namespace Windlark.Engine;

/// <summary>
/// The root of a UI: everything under its <see cref="RectTransform"/> is laid out over the window and drawn by the
/// window host after the world, canvases by <see cref="SortingOrder"/> (higher on top).
/// </summary>
/// <remarks>
/// The canvas must sit on an object made with a rect transform (<see cref="UiFactory.CreateCanvas"/> does that).
/// A canvas inside another canvas is part of it unless <see cref="OverrideSorting"/> gives it its own place in the
/// order; disabling a nested canvas hides what is under it.
/// </remarks>
public sealed class Canvas : Behaviour
{
    private int _sortingOrder;
    private RenderMode _renderMode;
    private bool _overrideSorting;
    private float _scaleFactor = 1f;

    [NonSerialized] internal int RegistrationSequence;

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            if (_sortingOrder == value) return;
            _sortingOrder = value;
            System?.MarkOrderDirty();
        }
    }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            if (_renderMode == value) return;
            _renderMode = value;
            System?.MarkOrderDirty();
        }
    }

    /// <summary>
    /// The camera a <see cref="RenderMode.ScreenSpaceCamera"/> canvas is drawn with; when it is set and not active
    /// and enabled, the canvas is neither drawn nor hit. Typed as a behaviour until the camera type is shared.
    /// </summary>
    public Camera? WorldCamera { get; set; }

    /// <summary>A nested canvas with this set is sorted on its own by <see cref="SortingOrder"/> instead of drawing with its parent.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            if (_overrideSorting == value) return;
            _overrideSorting = value;
            System?.MarkOrderDirty();
        }
    }

    /// <summary>Window pixels per reference unit. A <see cref="CanvasScaler"/> on the same object sets it for the current window size.</summary>
    public float ScaleFactor
    {
        get => RefreshScaleFactor(new Vector2(Screen.Width, Screen.Height));
        set
        {
            if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The scale factor is a positive number.");
            _scaleFactor = value;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>True when no canvas sits above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p is RectTransform { OwnCanvas: not null }) return false;
            }
            return true;
        }
    }

    /// <summary>Whether this canvas gets its own place in the draw order (root canvases and nested ones that override sorting).</summary>
    internal bool IsSortedOnItsOwn => IsRootCanvas || _overrideSorting;

    /// <summary>False while the camera it draws with is off.</summary>
    internal bool IsShown => _renderMode != RenderMode.ScreenSpaceCamera || WorldCamera is null || WorldCamera.IsActiveAndEnabled;

    private UiSystem? System => IsActiveAndEnabled ? EngineRuntime.Current.FindSystem<UiSystem>() : null;

    internal float RefreshScaleFactor(Vector2 screen)
    {
        var scaler = GameObject.GetComponent<CanvasScaler>();
        if (scaler is { Enabled: true }) _scaleFactor = scaler.ComputeScaleFactor(screen);
        return _scaleFactor;
    }

    internal override void OnAttached()
    {
        if (RectTransform is { } rt && rt.OwnCanvas is null) rt.OwnCanvas = this;
    }

    internal override void OnTornDown()
    {
        base.OnTornDown();
        if (RectTransform is { } rt && rt.OwnCanvas == this) rt.OwnCanvas = null;
    }

    protected internal override void OnEnable()
    {
        if (RectTransform is null)
        {
            Log.Warning($"Canvas on '{Name}' needs an object made with a RectTransform (UiFactory.CreateCanvas); it draws nothing.");
            return;
        }
        EngineRuntime.Current.GetSystem<UiSystem>().Register(this);
    }

    protected internal override void OnDisable() => EngineRuntime.Current.FindSystem<UiSystem>()?.Unregister(this);
}
