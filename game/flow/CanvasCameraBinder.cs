using Windlark.Engine;

namespace Windlark.Game.Infrastructure;

/// <summary>Gives its canvas the scene's screen camera once the scene's container is built.</summary>
public class CanvasCameraBinder : Behaviour
{
    [SceneReference] internal Canvas _canvas = null!;

    [Inject]
    public void SetCamera(CameraService cameraService) => _canvas.WorldCamera = cameraService.UICamera;
}
