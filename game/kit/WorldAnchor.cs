using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// Keeps a screen-space UI element over a point in the world (a label over a board, a money pop over the
/// character); hidden while the point is behind the camera.
/// </summary>
[DrawOnly]
public class WorldAnchor : Behaviour
{
    internal Transform? _target;
    internal Vector3 _offset;
    internal Camera? _camera;
    /// <summary>Farther than this from the camera the element hides; nearer it grows towards full size.</summary>
    internal float _maxDistance = 140f;
    internal float _fullSizeDistance = 25f;

    private Canvas? _canvas;

    public Transform? Target
    {
        get => _target;
        set => _target = value;
    }

    protected override void Start() => _canvas = GetComponentInParent<Canvas>();

    protected override void LateUpdate()
    {
        var camera = _camera ?? Camera.Main;
        if (_target is null || camera is null || _canvas is null || Transform is not RectTransform rect) return;
        var screen = camera.WorldToScreenPoint(_target.Position + _offset);
        bool visible = screen.Z > camera.NearClipPlane && screen.Z < _maxDistance;
        float size = visible ? Math.Clamp(_fullSizeDistance / screen.Z, 0.35f, 1f) : 0f;
        rect.LocalScale = new Vector3(size, size, 1f);
        if (!visible) return;
        float scale = _canvas.ScaleFactor;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.Zero;
        // Screen points count from the top left; UI layout counts up from the bottom left.
        rect.AnchoredPosition = new Vector2(screen.X / scale, (Screen.Height - screen.Y) / scale);
    }
}
