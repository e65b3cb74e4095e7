using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Infrastructure;

/// <summary>Casts a physics ray through a point of a camera's screen against a fixed layer mask.</summary>
public sealed class ScreenPointRaycaster
{
    private readonly Camera _camera;
    private readonly int _layer;

    public ScreenPointRaycaster(Camera camera, int layer)
    {
        _camera = camera ?? throw new ArgumentNullException(nameof(camera));
        _layer = layer;
    }

    /// <summary>
    /// The nearest hit along the camera's ray through <paramref name="screenPos"/> (window pixels), from the near
    /// plane as far as the camera draws; a hit without a collider when nothing is hit.
    /// </summary>
    public RaycastHit Raycast(Vector2 screenPos)
    {
        var ray = _camera.ScreenPointToRay(screenPos);
        return Raycast(ray.Origin, ray.Direction, MathF.Max(0f, _camera.FarClipPlane - _camera.NearClipPlane));
    }

    private RaycastHit Raycast(Vector3 rayOrigin, Vector3 rayDirection, float distance)
    {
        using var commands = new TempBuffer<RaycastCommand>(1);
        using var results = new TempBuffer<RaycastHit>(1);
        commands[0] = new RaycastCommand(rayOrigin, rayDirection, distance, _layer, maxHits: 1);
        RaycastCommand.ScheduleBatch(commands, results, minCommandsPerJob: 1).Complete();
        return results[0];
    }
}
