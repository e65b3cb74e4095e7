using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Follows the character from behind and above, looking a little ahead, so that a portrait window shows the
/// character in its lower half and the way ahead above it. Smoothed, so landings and bounces don't jolt.
/// </summary>
public class CourseCamera : Behaviour
{
    internal Transform? _target;
    internal Vector3 _offset = new(0f, 4.2f, -8.5f);
    internal float _lookAhead = 9f;
    internal float _lookDown = 1.2f;
    internal float _smoothing = 6f;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Snap();
        }
    }

    protected override void Start() => Snap();

    protected override void LateUpdate()
    {
        if (_target is null) return;
        float k = 1f - MathF.Exp(-_smoothing * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(), k);
        Transform.LookAt(LookPoint());
    }

    private void Snap()
    {
        if (_target is null) return;
        Transform.Position = Desired();
        Transform.LookAt(LookPoint());
    }

    private Vector3 Desired() => new Vector3(0, _target!.Position.Y, _target.Position.Z) + _offset;

    private Vector3 LookPoint() => new(0, _target!.Position.Y + _lookDown, _target.Position.Z + _lookAhead);
}
