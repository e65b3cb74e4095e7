using Windlark.Engine;

namespace Windlark.Game.Infrastructure;

/// <summary>Hands out the scene's two cameras: the one that renders the course and the one that renders the screens.</summary>
public class CameraService : Behaviour
{
    [SceneReference] internal Camera _worldCamera = null!;
    internal Camera? _uiCamera;

    public Camera WorldCamera => _worldCamera;

    /// <summary>The camera of the screens; the game's screens are overlay canvases, so there may be none.</summary>
    public Camera? UICamera => _uiCamera;

    protected override void Reset() => GameObject.Name = "CameraService";
}
