using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// Widens a perspective camera's view, or moves the camera back, until every locator shows on the screen below the
/// band the UI covers at the top, whatever the screen's shape. The camera draws nothing until it is fitted.
/// </summary>
/// <remarks>
/// The fit only ever widens or moves back, in steps of 0.1 (degrees or units), from the view the camera had on the
/// first frame: on that frame, and again whenever the window changes size (from that first view and place, so a
/// window made narrow and then wide again gets its first view back, wherever the camera has gone meanwhile). A locator
/// that no view within <see cref="MaxFieldOfView"/> or <see cref="MaxStepsBack"/> steps can bring inside ends the fit:
/// the camera keeps the view it started with and the log names the locator, once.
/// </remarks>
public sealed class PerspectiveCameraFitter : Behaviour
{
    public enum FitMethod
    {
        FieldOfView = 0,
        CameraPositionZ = 1,
    }

    /// <summary>The height of the reference canvas in which <see cref="_uiTopOffset"/> is measured.</summary>
    public static readonly float CanvasHeight = 1920f;

    /// <summary>Beyond this the projection stops widening.</summary>
    internal const float MaxFieldOfView = 179f;

    /// <summary>How far back the camera may go, in steps of 0.1: a thousand units.</summary>
    internal const int MaxStepsBack = 10_000;

    private const float Step = 0.1f;

    [SceneReference] internal Camera? _drawCamera;
    internal FitMethod _fitMethod;
    internal Transform[] _locators = Array.Empty<Transform>();
    internal Camera[] _subCameras = Array.Empty<Camera>();
    internal float _uiTopOffset;
    private int _layerMaskCache;
    private Rect _screenRect;
    private bool _fitted;
    private bool _warned;
    // The view the fit starts from, and the window it was last made for.
    private float _startFieldOfView;
    private Vector3 _startPosition;
    private Quaternion _startRotation;
    private int _fittedWidth, _fittedHeight;

    /// <summary>The part of the screen, in pixels from the bottom left, in which the locators must lie.</summary>
    internal Rect ScreenRect => _screenRect;

    protected override void Awake()
    {
        if (_drawCamera is null) return;
        _layerMaskCache = _drawCamera.CullingMask;
        _drawCamera.CullingMask = 1 << (LayerMask.NameToLayer("Empty") % 32);
    }

    protected override void Start()
    {
        if (_drawCamera is null)
        {
            Log.Error($"{nameof(PerspectiveCameraFitter)} on '{Name}' has no camera to fit.");
            return;
        }
        var t = _drawCamera.Transform;
        (_startFieldOfView, _startPosition, _startRotation) = (_drawCamera.FieldOfView, t.LocalPosition, t.LocalRotation);
        Fit(_drawCamera);
        _fitted = true;
        _drawCamera.CullingMask = _layerMaskCache;
    }

    // Before the world is drawn: the frame a window is resized shows the view fitted to its new shape.
    protected override void LateUpdate()
    {
        if (!_fitted || _drawCamera is null || (Screen.Width == _fittedWidth && Screen.Height == _fittedHeight)) return;
        var t = _drawCamera.Transform;
        var (position, rotation) = (t.LocalPosition, t.LocalRotation);
        (_drawCamera.FieldOfView, t.LocalPosition, t.LocalRotation) = (_startFieldOfView, _startPosition, _startRotation);
        Fit(_drawCamera);
        // A widened view goes with the camera wherever it follows; a fitted place is the camera's new place.
        if (_fitMethod == FitMethod.FieldOfView) (t.LocalPosition, t.LocalRotation) = (position, rotation);
    }

    private void Fit(Camera camera)
    {
        (_fittedWidth, _fittedHeight) = (Screen.Width, Screen.Height);
        _screenRect = new Rect(0, 0, Screen.Width, Screen.Height - _uiTopOffset / CanvasHeight * Screen.Height);
        if (_fitMethod == FitMethod.FieldOfView) FitFieldOfView(camera);
        else FitPositionZ(camera);
    }

    /// <summary>Inside on the left and bottom edges, outside on the right and top edges.</summary>
    internal static bool IsInside(Rect screenRect, Vector2 point) => screenRect.Contains(point);

    private void FitFieldOfView(Camera camera)
    {
        float start = camera.FieldOfView;
        while (!AreLocatorsVisible(camera))
        {
            if (camera.FieldOfView + Step > MaxFieldOfView)
            {
                camera.FieldOfView = start;
                ReportUnreachable(camera);
                break;
            }
            camera.FieldOfView += Step;
        }
        foreach (var sub in _subCameras)
            if (sub is not null) sub.FieldOfView = camera.FieldOfView;
    }

    private void FitPositionZ(Camera camera)
    {
        var t = camera.Transform;
        var start = t.LocalPosition;
        int steps = 0;
        while (!AreLocatorsVisible(camera))
        {
            if (++steps > MaxStepsBack)
            {
                t.LocalPosition = start;
                ReportUnreachable(camera);
                break;
            }
            t.LocalPosition = t.LocalPosition with { Z = t.LocalPosition.Z - Step };
        }
        float z = t.LocalPosition.Z;
        foreach (var sub in _subCameras)
            if (sub is not null) sub.Transform.LocalPosition = sub.Transform.LocalPosition with { Z = z };
    }

    private bool AreLocatorsVisible(Camera camera)
    {
        foreach (var locator in _locators)
            if (locator is not null && !IsVisible(camera, locator)) return false;
        return true;
    }

    // Screen points count from the top left; the rect counts from the bottom left. Depth is not considered.
    private bool IsVisible(Camera camera, Transform locator)
    {
        var p = camera.WorldToScreenPoint(locator.Position);
        return IsInside(_screenRect, new Vector2(p.X, Screen.Height - p.Y));
    }

    private void ReportUnreachable(Camera camera)
    {
        // A window dragged to a shape no view fits would say so every frame of the drag.
        if (_warned) return;
        _warned = true;
        foreach (var locator in _locators)
        {
            if (locator is not null && !IsVisible(camera, locator))
                Log.Warning($"{nameof(PerspectiveCameraFitter)} on '{Name}': no view brings '{locator.Name}' inside the screen; the camera keeps its view.");
        }
    }
}
