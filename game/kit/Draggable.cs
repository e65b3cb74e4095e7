using System.Numerics;
using Windlark.Engine;

namespace TessaCommon.Presentation;

/// <summary>
/// Follows the pointer over its own horizontal plane while the pointer drags it: pressed on the object's collider,
/// then moved with the button held. The object keeps its height.
/// </summary>
public sealed class Draggable : Behaviour
{
    private Camera? _camera;
    private Transform? _transform;
    private bool _dragging;

    protected override void Start()
    {
        _camera = Camera.Main;
        _transform = Transform;
    }

    protected override void Update()
    {
        if (_camera is null || _transform is null) return;
        if (Input.PointerPressed) _dragging = IsUnderPointer(_camera);
        if (_dragging && Input.GetMouseButton(0)) OnMouseDrag(_camera, _transform);
        if (!Input.GetMouseButton(0)) _dragging = false;
    }

    private bool IsUnderPointer(Camera camera)
    {
        var ray = camera.ScreenPointToRay(Input.MousePosition);
        return Physics.Raycast(ray.Origin, ray.Direction, out var hit, camera.FarClipPlane)
            && hit.Collider is { } collider && collider.GameObject == GameObject;
    }

    private static void OnMouseDrag(Camera camera, Transform transform)
    {
        var position = transform.Position;
        float depth = camera.WorldToScreenPoint(position).Z;
        var mouse = Input.MousePosition;
        var p = camera.ScreenToWorldPoint(new Vector3(mouse.X, mouse.Y, depth));
        transform.Position = new Vector3(p.X, position.Y, p.Z);
    }
}
