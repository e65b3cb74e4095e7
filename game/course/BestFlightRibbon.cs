using TessaCommon.Presentation;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Draws the best flight's path as a faint ribbon over the course, so the player sees the line to beat. The ribbon
/// is rebuilt only when the best changes, never per frame, and disappears with the best it belongs to.
/// </summary>
public class BestFlightRibbon : Behaviour
{
    [SceneReference] internal BestFlightPath _path = null!;
    [SceneReference] internal LineMeshRenderer _line = null!;
    internal float _width = 1.6f;

    private Action? _onBestChanged;

    protected override void Start()
    {
        // The strip faces up; where the flight climbs above the camera the player sees it from below.
        _line.DoubleSided = true;
        _line.Reserve(BestFlightPath.MaxPoints);
        _onBestChanged = Redraw;
        _path.OnBestChanged.AddListener(_onBestChanged);
        // The path may have restored a stored best before this listened.
        Redraw();
    }

    protected override void OnDestroy()
    {
        if (_onBestChanged is not null) _path.OnBestChanged.RemoveListener(_onBestChanged);
    }

    private void Redraw()
    {
        _line.Clear();
        if (_path.Best.Count < 2) return;
        _line.AddPoints(_path.Best, _width);
        _line.RenderMesh();
    }
}
