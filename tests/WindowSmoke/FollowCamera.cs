using System.Numerics;
using Windlark.Engine;

namespace Windlark.WindowSmoke;

/// <summary>Keeps the camera behind and above the target, and records where the target lands on screen.</summary>
internal sealed class FollowCamera : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(0f, 3.4f, -7f);

    /// <summary>Screen pixel of the target's centre in the last frame, for the window test.</summary>
    public static Vector3 LastTargetOnScreen;

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var target = Target.Position;
        Transform.Position = new Vector3(target.X * 0.5f, 0, target.Z) + Offset;
        Transform.LookAt(new Vector3(target.X * 0.6f, target.Y - 0.4f, target.Z + 6f));
        var camera = GetComponent<Camera>();
        if (camera is not null) LastTargetOnScreen = camera.WorldToScreenPoint(target);
    }
}
