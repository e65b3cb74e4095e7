using System.Globalization;
using System.Numerics;
using TessaCommon.Domain;
using TessaCommon.Presentation;
using Windlark.Engine;
using Windlark.Game.Presentation;

namespace Windlark.Game.Scenes;

/// <summary>
/// Lays the stored level's course out once it is awake and shows it from the side, the whole course from the start to
/// past the goal across the window, with a labelled marker over every element the level uses and the metres marked
/// along the ground. Framed again whenever the window changes size.
/// </summary>
public class CourseOverview : Behaviour
{
    /// <summary>Where the course's ground line sits, from the window's top; the sky above it holds the markers.</summary>
    public const float GroundLineAt = 0.72f;

    /// <summary>How far behind the start and past the goal the view reaches, in metres.</summary>
    public const float BehindStart = 12f, PastGoal = 30f;

    [SceneReference] internal GameView _view = null!;
    [SceneReference] internal StageInfoRepository _stages = null!;
    [SceneReference] internal Camera _camera = null!;
    [SceneReference] internal Text _title = null!;
    [SceneReference] internal Canvas _marks = null!;
    internal float _fieldOfView = 40f;
    /// <summary>How far the camera looks down, so the ground reads as a strip and not a line.</summary>
    internal float _pitch = 16f;
    internal float _labelFontSize = 38f;
    /// <summary>Labels keep below this, in canvas units from the top: the title's band.</summary>
    internal float _titleBand = 170f;

    private readonly List<Marker> _markers = [];
    private readonly List<MetreMark> _metreMarks = [];
    private int _framedWidth, _framedHeight;

    internal sealed record Marker(OverviewMark Mark, RectTransform Label, RectTransform Leader, RectTransform Foot);

    private sealed record MetreMark(RectTransform Root, Text Text);

    /// <summary>The markers, one a marked element, as they are laid out now.</summary>
    internal IReadOnlyList<Marker> Markers => _markers;

    protected override void Start()
    {
        var info = UserInfoRepository.GetOrCreateInstance().UserInfo;
        _view.Draw(Domain.StageGenerator.StageFor(_stages, info.Level));
        if (_camera.GetComponent<CourseCamera>() is { } follow) follow.Enabled = false;
        // The run's framing widens the view for the run-up; this view frames the whole course itself.
        if (_camera.GetComponent<PerspectiveCameraFitter>() is { } fitter) fitter.Enabled = false;
        _camera.FieldOfView = _fieldOfView;
        _title.Value = string.Create(CultureInfo.InvariantCulture, $"LEVEL {info.DisplayLevel}  ·  goal {_view.CourseDistance:F0} m");
        if (_view._stageLayout is { } layout)
        {
            foreach (var kind in CourseOverviewKinds.All)
            {
                foreach (var mark in kind.Marks(layout)) _markers.Add(CreateMarker(mark));
            }
        }
        HideWhatStandsInFront();
        foreach (var marker in _markers)
        {
            if (marker.Mark.Kind.ShowVolume) DrawVolume(marker.Mark);
        }
        Frame();
    }

    // Resized windows only; a steady frame compares two numbers.
    protected override void LateUpdate()
    {
        if (Screen.Width != _framedWidth || Screen.Height != _framedHeight) Frame();
    }

    private void Frame()
    {
        _framedWidth = Screen.Width;
        _framedHeight = Screen.Height;
        FitCamera();
        LayOutMetreMarks();
        LayOutMarkers();
    }

    /// <summary>
    /// From the side, looking a little down: the course's length runs straight across the window, one metre the same
    /// width from the start to the goal, with its ground line at <see cref="GroundLineAt"/>.
    /// </summary>
    private void FitCamera()
    {
        float from = -BehindStart, to = _view.CourseDistance + PastGoal;
        float half = (to - from) / 2, middle = (from + to) / 2;
        float pitch = _pitch * MathF.PI / 180f;
        float tanV = MathF.Tan(_fieldOfView * MathF.PI / 360f), tanH = tanV * MathF.Max(_camera.Aspect, 0.1f);
        // The depth at which the course's length fills the width, and the lift of the look point over the ground line
        // that puts that line where it belongs.
        float depth = half / tanH;
        float lift = (2 * GroundLineAt - 1) * tanV * depth / MathF.Cos(pitch);
        var forward = new Vector3(-MathF.Cos(pitch), -MathF.Sin(pitch), 0);
        var target = new Vector3(0, CourseLayout.GroundY + lift, middle);
        _camera.Transform.Position = target - forward * (depth - lift * MathF.Sin(pitch));
        _camera.Transform.LookAt(target);
        _camera.FarClipPlane = depth + 500f;
        // The fog suits the chase camera; from out here it would hide the course. It still softens the far ground.
        RenderSettings.FogStart = depth + 80f;
        RenderSettings.FogEnd = depth + 700f;
    }

    /// <summary>Trees, hills and clouds on the camera's side of the course would stand in front of it: they are not drawn here.</summary>
    private void HideWhatStandsInFront()
    {
        foreach (var renderer in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (renderer.Bounds.Center.X > 5f && !IsMarked(renderer.Transform)) renderer.Enabled = false;
        }
    }

    private bool IsMarked(Transform t)
    {
        foreach (var marker in _markers)
        {
            for (var p = t; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, marker.Mark.Root)) return true;
            }
        }
        return false;
    }

    private static void DrawVolume(OverviewMark mark)
    {
        var b = mark.Bounds;
        var material = new Material("OverviewVolume") { Color = mark.Kind.Color.WithAlpha(0.16f), ShaderName = "Unlit" };
        var volume = SceneKit.Solid("OverviewVolume " + mark.Kind.Name, Mesh.CreateCylinder(MathF.Min(b.Size.X, b.Size.Z) / 2, b.Size.Y, 24), material);
        volume.Transform.Position = b.Center;
    }

    private Marker CreateMarker(OverviewMark mark)
    {
        var color = mark.Kind.Color;
        var leader = Panel("Leader", color.WithAlpha(0.8f), 0f);
        var foot = Panel("Foot", color, 7f);
        var label = Panel("Marker " + mark.Kind.Name, color, _labelFontSize * 0.35f);
        var text = UiFactory.CreateText(label, "Text", mark.Text, _labelFontSize);
        text.Color = Color.White;
        text.OutlineColor = color.WithAlpha(0.6f);
        label.SizeDelta = new Vector2(text.PreferredWidth + 30f, _labelFontSize * 1.4f);
        return new Marker(mark, label, leader, foot);
    }

    private RectTransform Panel(string name, Color color, float corner)
    {
        var rect = UiFactory.CreatePanel(_marks.Transform, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, color, corner).RectTransform!;
        rect.Pivot = new Vector2(0, 1);
        return rect;
    }

    private void LayOutMarkers()
    {
        float scale = _marks.ScaleFactor, width = Screen.Width / scale;
        var requests = new List<OverviewLabelLayout.Request>(_markers.Count);
        var metres = new List<OverviewLabelLayout.Box>(_metreMarks.Count);
        foreach (var mark in _metreMarks)
        {
            if (!mark.Root.GameObject.ActiveSelf) continue;
            var at = mark.Root.AnchoredPosition;
            metres.Add(new OverviewLabelLayout.Box(at.X, Screen.Height / scale - at.Y, at.X + mark.Root.SizeDelta.X, Screen.Height / scale - at.Y + mark.Root.SizeDelta.Y));
        }
        foreach (var marker in _markers)
        {
            var b = marker.Mark.Bounds;
            var point = ToCanvas(new Vector3(b.Center.X, b.Max.Y, b.Center.Z), scale);
            var outline = marker.Mark.Kind.SeeThrough ? new OverviewLabelLayout.Box(point.X - 1, point.Y - 1, point.X + 1, point.Y + 1) : Outline(b, scale);
            requests.Add(new OverviewLabelLayout.Request(point.X, MathF.Min(point.Y, outline.Y0), marker.Label.SizeDelta.X, marker.Label.SizeDelta.Y, outline));
        }
        var placed = OverviewLabelLayout.Place(requests, metres, _titleBand, Screen.Height / scale - 10f, width, gap: 26f, step: _labelFontSize * 0.8f, pad: 8f);
        for (int i = 0; i < _markers.Count; i++)
        {
            var m = _markers[i];
            bool shown = placed[i] is not null;
            SetActive(m.Label.GameObject, shown);
            SetActive(m.Leader.GameObject, shown);
            SetActive(m.Foot.GameObject, shown);
            if (placed[i] is not { } p) continue;
            Place(m.Label, p.Label.X0, p.Label.Y0, p.Label.X1 - p.Label.X0, p.Label.Y1 - p.Label.Y0);
            Place(m.Leader, p.LeaderX - 2f, p.LeaderTop, 4f, p.LeaderBottom - p.LeaderTop);
            Place(m.Foot, p.LeaderX - 7f, p.FootY - 7f, 14f, 14f);
        }
    }

    /// <summary>A mark every so many metres along the ground line, as many as leave room between their numbers.</summary>
    private void LayOutMetreMarks()
    {
        float scale = _marks.ScaleFactor, fontSize = _labelFontSize * 0.9f;
        float perMetre = (ToCanvas(new Vector3(0, CourseLayout.GroundY, 100f), scale).X - ToCanvas(new Vector3(0, CourseLayout.GroundY, 0), scale).X) / 100f;
        float room = 6 * Text.EstimatedGlyphWidth * fontSize + 50f;
        int step = 10;
        foreach (int s in (ReadOnlySpan<int>)[10, 20, 25, 50, 100, 200, 500])
        {
            step = s;
            if (s * perMetre >= room) break;
        }
        int count = (int)(_view.CourseDistance / step) + 1;
        while (_metreMarks.Count < count) _metreMarks.Add(CreateMetreMark(fontSize));
        for (int i = 0; i < _metreMarks.Count; i++)
        {
            var mark = _metreMarks[i];
            SetActive(mark.Root.GameObject, i < count);
            if (i >= count) continue;
            var point = ToCanvas(new Vector3(0, CourseLayout.GroundY, i * step), scale);
            mark.Text.Value = string.Create(CultureInfo.InvariantCulture, $"{i * step} m");
            float width = mark.Text.PreferredWidth + 12f;
            Place(mark.Root, point.X - width / 2, point.Y - 4f, width, fontSize * 2.2f);
        }
    }

    private MetreMark CreateMetreMark(float fontSize)
    {
        var root = UiFactory.CreateUiObject("MetreMark", _marks.Transform);
        root.Pivot = new Vector2(0, 1);
        root.AnchorMin = root.AnchorMax = Vector2.Zero;
        UiFactory.CreatePanel(root, "Tick", new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(4f, fontSize * 0.7f), Color.White.WithAlpha(0.9f));
        var text = UiFactory.CreateText(root, "Text", "", fontSize, TextAnchor.LowerCenter);
        text.Color = Color.White;
        text.OutlineColor = Color.FromHex("#2E4A3A");
        return new MetreMark(root, text);
    }

    // Canvas units from the top left, y down, as the layout counts.
    private Vector2 ToCanvas(Vector3 world, float scale)
    {
        var screen = _camera.WorldToScreenPoint(world);
        return new Vector2(screen.X / scale, screen.Y / scale);
    }

    private OverviewLabelLayout.Box Outline(Bounds b, float scale)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = ToCanvas(corner, scale);
            (x0, y0, x1, y1) = (MathF.Min(x0, p.X), MathF.Min(y0, p.Y), MathF.Max(x1, p.X), MathF.Max(y1, p.Y));
        }
        return new OverviewLabelLayout.Box(x0, y0, x1, y1);
    }

    // From the layout's top-left units to the canvas's, which count up from the bottom.
    private void Place(RectTransform rect, float x, float top, float width, float height)
    {
        float canvasHeight = Screen.Height / _marks.ScaleFactor;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(x, canvasHeight - top);
        rect.SizeDelta = new Vector2(width, height);
    }

    private static void SetActive(GameObject go, bool active)
    {
        if (go.ActiveSelf != active) go.SetActive(active);
    }
}
