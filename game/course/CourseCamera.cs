using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Follows the character from behind and above, looking a little ahead, so that a portrait window shows the
/// character in its lower half and the way ahead above it. Smoothed, so landings and bounces don't jolt.
/// </summary>
/// <remarks>
/// When the character is put back at the start (a jump of more than <see cref="_returnDistance"/> in one frame), the
/// camera flies back instead of sweeping through the set: it rises above everything that stands between it and the
/// start, crosses over, and comes down to the start framing. The set is what has a mesh or a solid collider when the
/// camera starts, apart from the character.
/// </remarks>
public class CourseCamera : Behaviour
{
    internal Transform? _target;
    internal Vector3 _offset = new(0f, 4.2f, -8.5f);
    internal float _lookAhead = 9f;
    internal float _lookDown = 1.2f;
    internal float _smoothing = 6f;
    /// <summary>A jump of the target farther than this in one frame is a reset, not flight.</summary>
    internal float _returnDistance = 15f;
    /// <summary>Height kept above the tops of the set on the way back.</summary>
    internal float _clearance = 4f;
    internal float _returnSpeed = 160f;
    internal float _minReturnTime = 1.1f;
    internal float _maxReturnTime = 2.4f;

    private readonly List<Bounds> _set = new();
    private Vector3 _lastTarget;
    private bool _returning;
    private Vector3 _returnFrom;
    private float _returnHeight;
    private float _returnTime;
    private float _returnDuration;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Snap();
        }
    }

    /// <summary>True while the camera flies back to the start framing.</summary>
    public bool IsReturning => _returning;

    /// <summary>Where the camera settles behind the character standing where it stands now.</summary>
    public Vector3 Framing => _target is null ? Transform.Position : Desired();

    protected override void Start()
    {
        CollectSet();
        Snap();
    }

    protected override void LateUpdate()
    {
        if (_target is null) return;
        var target = _target.Position;
        if (!_returning && Vector3.Distance(target, _lastTarget) > _returnDistance) BeginReturn();
        _lastTarget = target;
        if (_returning)
        {
            FlyBack();
            return;
        }
        float k = 1f - MathF.Exp(-_smoothing * Time.UnscaledDeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(), k);
        Transform.LookAt(LookPoint());
    }

    private void Snap()
    {
        if (_target is null) return;
        _returning = false;
        _lastTarget = _target.Position;
        Transform.Position = Desired();
        Transform.LookAt(LookPoint());
    }

    private Vector3 Desired() => new Vector3(0, _target!.Position.Y, _target.Position.Z) + _offset;

    private Vector3 LookPoint() => new(0, _target!.Position.Y + _lookDown, _target.Position.Z + _lookAhead);

    private void CollectSet()
    {
        _set.Clear();
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (!IsCharacter(r.Transform)) _set.Add(r.Bounds);
        }
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || IsCharacter(c.Transform)) continue;
            var (min, max) = c.Bounds;
            _set.Add(Bounds.FromMinMax(min, max));
        }
    }

    private bool IsCharacter(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, _target)) return true;
        }
        return false;
    }

    private void BeginReturn()
    {
        _returning = true;
        _returnFrom = Transform.Position;
        _returnTime = 0f;
        var to = Desired();
        // Above the tallest piece of the set that the straight way back would pass by, wherever it stands across.
        float lowZ = MathF.Min(_returnFrom.Z, to.Z) - 2f, highZ = MathF.Max(_returnFrom.Z, to.Z) + 2f;
        float top = MathF.Max(_returnFrom.Y, to.Y);
        foreach (var b in _set)
        {
            var min = b.Min;
            var max = b.Max;
            if (max.Z < lowZ || min.Z > highZ || min.X > 2f || max.X < -2f) continue;
            top = MathF.Max(top, max.Y + _clearance);
        }
        _returnHeight = top;
        float length = (_returnHeight - _returnFrom.Y) + MathF.Abs(_returnFrom.Z - to.Z) + (_returnHeight - to.Y);
        _returnDuration = Math.Clamp(length / _returnSpeed, _minReturnTime, _maxReturnTime);
    }

    /// <summary>
    /// Up, across and down as one eased move: the height leads (full height by a third of the way, held until two
    /// thirds), the way along the course follows in the middle, so the camera is never low while it crosses the set.
    /// </summary>
    private void FlyBack()
    {
        _returnTime += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_returnTime / _returnDuration, 0f, 1f);
        var to = Desired();
        float along = Smooth(Math.Clamp((t - 0.3f) / 0.4f, 0f, 1f));
        float up = Smooth(Math.Clamp(t / 0.3f, 0f, 1f));
        float down = Smooth(Math.Clamp((t - 0.7f) / 0.3f, 0f, 1f));
        float y = down > 0f ? _returnHeight + (to.Y - _returnHeight) * down : _returnFrom.Y + (_returnHeight - _returnFrom.Y) * up;
        var position = new Vector3(
            _returnFrom.X + (to.X - _returnFrom.X) * along,
            y,
            _returnFrom.Z + (to.Z - _returnFrom.Z) * along);
        Transform.Position = position;
        Transform.LookAt(LookPoint());
        if (t >= 1f) _returning = false;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
