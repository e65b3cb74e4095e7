using System.Numerics;
using TessaCommon.Presentation;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Makes a world-anchored label behave as part of the world: it fades out while something solid stands between the
/// camera and the point it marks (the character, the run-up, the goal), and while that point would put it on the HUD
/// band at the top of the screen.
/// </summary>
/// <remarks>
/// Works beside the label's <see cref="WorldAnchor"/> (which places it) and drives the <see cref="CanvasGroup"/> on the
/// same object. Colliders and the course's <see cref="LabelOccluder"/> meshes hide it; triggers and the anchor target's
/// own colliders never do. <see cref="Opacity"/> lets an animation of the label (a pop, a fade) multiply in.
/// </remarks>
[DrawOnly]
public class WorldLabel : Behaviour
{
    [SceneReference] internal WorldAnchor _anchor = null!;
    [SceneReference] internal CanvasGroup _group = null!;
    internal Camera? _camera;
    /// <summary>Height of the HUD band, in the canvas's reference units from the top edge, that labels keep off.</summary>
    internal float _hudBand;
    /// <summary>Visibility gained or lost per second, so a label doesn't blink as a thin pole passes in front.</summary>
    internal float _fadeSpeed = 8f;

    private readonly RaycastHit[] _hits = new RaycastHit[6];
    private Canvas? _canvas;
    // The layer's, shared by all its labels; a label on a canvas of its own (a test's) keeps its own.
    private LabelOccluderIndex? _occluders;
    private float _visibility = 1f;

    /// <summary>Extra opacity set by whoever animates the label, 0..1.</summary>
    public float Opacity { get; set; } = 1f;

    /// <summary>How much of the label shows now, before <see cref="Opacity"/>: 0 hidden, 1 in full.</summary>
    public float Visibility => _visibility;

    protected override void Start()
    {
        _canvas = GetComponentInParent<Canvas>();
        _occluders = GetComponentInParent<WorldLabelLayer>()?.Occluders ?? new LabelOccluderIndex();
    }

    protected override void OnEnable() => _visibility = 1f;

    protected override void LateUpdate()
    {
        var camera = _camera ?? Camera.Main;
        var target = _anchor._target;
        if (camera is null || target is null) return;
        var point = target.Position + _anchor._offset;
        var screen = camera.WorldToScreenPoint(point);
        float step = _fadeSpeed * Time.UnscaledDeltaTime;
        // Off the HUD at once: a label half faded over the coins still reads as on top of them.
        if (OnHud(screen)) _visibility = 0f;
        // Behind the camera or well off the screen there is nothing to hide, and a look through the course is not
        // worth taking; the label takes up the fade where it left it as it comes into view.
        else if (NearTheScreen(screen))
        {
            if (Blocked(camera.Transform.Position, point, target)) _visibility = MathF.Max(0f, _visibility - step);
            else _visibility = MathF.Min(1f, _visibility + step);
        }
        _group.Alpha = _visibility * Opacity;
    }

    private bool OnHud(Vector3 screen)
    {
        if (_hudBand <= 0f || _canvas is null) return false;
        return screen.Y / _canvas.ScaleFactor < _hudBand;
    }

    // Within half a screen of its edges: a wide label whose point is just off the screen still shows in part.
    private static bool NearTheScreen(Vector3 screen) =>
        screen.Z > 0f && screen.X > -0.5f * Screen.Width && screen.X < 1.5f * Screen.Width && screen.Y > -0.5f * Screen.Height && screen.Y < 1.5f * Screen.Height;

    private bool Blocked(Vector3 eye, Vector3 point, Transform target)
    {
        var toPoint = point - eye;
        float distance = toPoint.Length();
        if (distance < 1e-3f) return false;
        // Every layer: the character stands on the ignore-raycast layer, and it must hide what is behind it.
        var direction = toPoint / distance;
        int n = Physics.RaycastNonAlloc(eye, direction, _hits, distance - 0.2f, LayerMask.Everything, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            if (!IsPartOf(_hits[i].Collider!.Transform, target)) return true;
        }
        return _occluders?.Blocks(eye, direction, distance - 0.2f) == true;
    }

    private static bool IsPartOf(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, root)) return true;
        }
        return false;
    }
}
