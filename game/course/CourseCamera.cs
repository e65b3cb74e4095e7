using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// Follows the character from behind and above, looking a little ahead, so that a portrait window shows the
/// character in its lower half and the way ahead above it. Smoothed, so landings and bounces don't jolt.
/// </summary>
/// <remarks>
/// When the character is put back at the start (a jump of more than <see cref="_returnDistance"/> in one frame), the
/// camera flies back instead of sweeping through the set: it rises (where nothing hangs above it) over everything that
/// stands between it and the start, crosses over, and comes down to the start framing. Where it could not rise clear,
/// it cuts to the start instead. The set is what has a mesh or a solid collider when the
/// camera starts, apart from the character.
/// <para>
/// When the character sets off while the camera is still on its way back (a start tapped at once), the camera does not
/// go on to the start framing behind the runner: it comes down onto the running character's framing from the first
/// point of its way over the set from which the line down is clear, at the speed it flies, and follows from there.
/// </para>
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
    /// <summary>Room kept between the line down onto a running character and any piece of the set.</summary>
    internal float _descentClearance = 1.5f;
    /// <summary>
    /// Where the camera stands, from the character, while the goal is celebrated: back, up and to the side, so the
    /// picture holds the stage, the gate and the sky rather than a wall of the stage's top.
    /// </summary>
    internal Vector3 _celebrationOffset = new(-7f, 7f, -13f);
    /// <summary>
    /// Degrees a second the celebration framing swings round the character: from the side towards behind it, away
    /// from the goal's nearest post; the other way the camera would end beside the post.
    /// </summary>
    internal float _celebrationSwing = -9f;
    /// <summary>How far the swing goes at most, in degrees, however long the goal holds the picture.</summary>
    internal float _celebrationSwingLimit = 40f;

    private readonly List<Bounds> _set = new();
    // The pieces of the set, grown by the descent's clearance, that a line down onto a runner could meet.
    private readonly List<Bounds> _inReach = new();
    private Vector3 _lastTarget;
    private readonly Vector3[] _waypoints = new Vector3[4];
    private int _waypointCount;
    private Vector3 _riseFrom;
    private float _riseHeight;
    private bool _returning;
    private float _returnTime;
    private float _returnDuration;
    // The way back's eased progress where its current way points begin: 0, or where it turned towards a runner.
    private float _easedFrom;
    // The leg of the way back the camera is on: 0 from the first way point to the second, and so on.
    private int _leg;
    // Where the character was put back, and whether the way back has turned to meet it since it set off from there.
    private Vector3 _resetAt;
    private bool _joinedRun;
    private bool _celebrating;
    private float _celebrationAngle;

    public Transform? Target
    {
        get => _target;
        set
        {
            _target = value;
            Snap();
        }
    }

    /// <summary>
    /// While true, the camera pulls back and swings slowly round the character, looking at it: the goal's framing.
    /// </summary>
    public bool Celebrating
    {
        get => _celebrating;
        set
        {
            _celebrating = value;
            _celebrationAngle = 0f;
        }
    }

    /// <summary>True while the camera flies back to the start framing.</summary>
    public bool IsReturning => _returning;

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
        if (_returning && !_joinedRun && Vector3.DistanceSquared(target, _resetAt) > 1e-4f) JoinRun();
        if (_returning)
        {
            FlyBack();
            return;
        }
        float k = 1f - MathF.Exp(-_smoothing * Time.UnscaledDeltaTime);
        if (_celebrating)
        {
            _celebrationAngle = Math.Clamp(_celebrationAngle + _celebrationSwing * Time.UnscaledDeltaTime, -_celebrationSwingLimit, _celebrationSwingLimit);
            var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _celebrationAngle * MathF.PI / 180f);
            var wide = target + Vector3.Transform(_celebrationOffset, swing);
            // Slower than the follow: a pull-back, not a jolt.
            Transform.Position = Vector3.Lerp(Transform.Position, wide, k * 0.5f);
            Transform.LookAt(target + new Vector3(0, 1.2f, 0));
            return;
        }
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
            if (!IsCharacter(r.Transform) && r.GetComponentInParent<SeeThroughAir>() is null) _set.Add(r.Bounds);
        }
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || IsCharacter(c.Transform)) continue;
            var (min, max) = c.Bounds;
            _set.Add(Bounds.FromMinMax(min, max));
        }
        // Room for all of it, so that a way back turning towards a runner allocates nothing.
        _inReach.Capacity = Math.Max(_inReach.Capacity, _set.Count);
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
        var from = Transform.Position;
        var to = Desired();
        _riseFrom = from;
        // Above the tallest piece of the set that the way back passes by, wherever it stands across the course.
        float lowZ = MathF.Min(from.Z, to.Z) - 2f, highZ = MathF.Max(from.Z, to.Z) + 2f;
        float height = MathF.Max(from.Y, to.Y);
        foreach (var b in _set)
        {
            if (InCorridor(b, lowZ, highZ)) height = MathF.Max(height, b.Max.Y + _clearance);
        }
        _riseHeight = height;
        // Rise where the column above is free of the set (a sky trampoline may hang over the landing), reaching it
        // first at the landing's own height; the way down at the start is clear of the run-up.
        float riseZ = from.Z;
        for (int step = 0; step <= 40 && !CanRiseAt(riseZ); step++) riseZ = from.Z + (step % 2 == 0 ? -1 : 1) * (step / 2 + 1);
        if (!CanRiseAt(riseZ))
        {
            // Nowhere to rise: cut to the start rather than fly through something.
            Snap();
            return;
        }
        _waypoints[0] = from;
        _waypoints[1] = new Vector3(from.X, from.Y, riseZ);
        _waypoints[2] = new Vector3(from.X, height, riseZ);
        _waypoints[3] = new Vector3(to.X, height, to.Z);
        _waypointCount = 4;
        _returning = true;
        _returnTime = 0f;
        _returnDuration = Math.Clamp(PathLength(to) / _returnSpeed, _minReturnTime, _maxReturnTime);
        _easedFrom = 0f;
        _leg = 0;
        _resetAt = _target!.Position;
        _joinedRun = false;
    }

    /// <summary>
    /// The character runs while the camera is still flying back: the rest of the way goes from where the camera is,
    /// up over the set as before if it is not up yet, and down onto the running character's framing from the first
    /// point of the crossing from which that line is clear, instead of over the run-up to the start framing. The
    /// camera keeps its speed: the rest of the flight takes as much longer or shorter as its length.
    /// </summary>
    private void JoinRun()
    {
        _joinedRun = true;
        // Already on the way down: that way down follows the character.
        if (_leg >= 3) return;
        var to = Desired();
        float t = Math.Clamp(_returnTime / _returnDuration, 0f, 1f);
        float eased = Smooth(t);
        float left = (1f - eased) / (1f - _easedFrom) * PathLength(to);
        var here = Transform.Position;
        var crossFrom = _leg == 2 ? here : _waypoints[2];
        var crossTo = _waypoints[3];
        var descent = crossTo;
        float crossing = Vector3.Distance(crossFrom, crossTo);
        // Every line down from the crossing stays in the box round the crossing and the framing.
        var reach = Bounds.FromMinMax(Vector3.Min(Vector3.Min(crossFrom, crossTo), to), Vector3.Max(Vector3.Max(crossFrom, crossTo), to));
        _inReach.Clear();
        foreach (var b in _set)
        {
            var grown = b.Expanded(_descentClearance);
            if (grown.Intersects(reach)) _inReach.Add(grown);
        }
        for (float along = 0f; along < crossing; along += 1f)
        {
            var at = Vector3.Lerp(crossFrom, crossTo, along / crossing);
            if (!LineFree(at, to)) continue;
            descent = at;
            break;
        }
        var rise = _waypoints[1];
        var top = _waypoints[2];
        int n = 0;
        _waypoints[n++] = here;
        if (_leg == 0) _waypoints[n++] = rise;
        if (_leg <= 1) _waypoints[n++] = top;
        if (Vector3.Distance(_waypoints[n - 1], descent) > 1e-3f) _waypoints[n++] = descent;
        _waypointCount = n;
        _leg = 0;
        _easedFrom = eased;
        // The same speed along the new way as along the old one at this moment.
        if (left > 1e-3f)
        {
            float scale = PathLength(to) / left;
            _returnDuration *= scale;
            _returnTime *= scale;
        }
    }

    /// <summary>Whether the straight line between two points keeps <see cref="_descentClearance"/> from the pieces of the set in reach.</summary>
    private bool LineFree(Vector3 from, Vector3 to)
    {
        foreach (var b in _inReach)
        {
            if (b.IntersectsSegment(from, to - from, 1f)) return false;
        }
        return true;
    }

    private bool CanRiseAt(float z) => ColumnFree(z, _riseFrom.Y, _riseHeight) && StretchFree(_riseFrom.Z, z, _riseFrom.Y);

    private static bool InCorridor(Bounds b, float lowZ, float highZ) =>
        b.Max.Z >= lowZ && b.Min.Z <= highZ && b.Min.X <= 2f && b.Max.X >= -2f;

    private bool ColumnFree(float z, float fromY, float toY)
    {
        foreach (var b in _set)
        {
            if (InCorridor(b, z - 1f, z + 1f) && b.Max.Y >= fromY - 0.5f && b.Min.Y <= toY) return false;
        }
        return true;
    }

    private bool StretchFree(float fromZ, float toZ, float y)
    {
        foreach (var b in _set)
        {
            if (InCorridor(b, MathF.Min(fromZ, toZ) - 1f, MathF.Max(fromZ, toZ) + 1f) && b.Max.Y >= y - 0.5f && b.Min.Y <= y + 0.5f) return false;
        }
        return true;
    }

    private float PathLength(Vector3 to)
    {
        float length = 0f;
        for (int i = 1; i < _waypointCount; i++) length += Vector3.Distance(_waypoints[i - 1], _waypoints[i]);
        return length + Vector3.Distance(_waypoints[_waypointCount - 1], to);
    }

    /// <summary>
    /// Along the way points (to the rising column, up, across above the set) and down to the framing, which follows the
    /// character if it already runs: one eased move over the whole length, slow at the ends.
    /// </summary>
    private void FlyBack()
    {
        _returnTime += Time.UnscaledDeltaTime;
        float t = Math.Clamp(_returnTime / _returnDuration, 0f, 1f);
        var to = Desired();
        float along = (Smooth(t) - _easedFrom) / (1f - _easedFrom) * PathLength(to);
        var position = to;
        for (int i = 0; i < _waypointCount; i++)
        {
            var next = i + 1 < _waypointCount ? _waypoints[i + 1] : to;
            float leg = Vector3.Distance(_waypoints[i], next);
            if (along <= leg)
            {
                position = leg > 1e-4f ? Vector3.Lerp(_waypoints[i], next, along / leg) : next;
                _leg = i;
                break;
            }
            along -= leg;
        }
        Transform.Position = position;
        Transform.LookAt(LookPoint());
        if (t >= 1f) _returning = false;
    }

    private static float Smooth(float x) => x * x * (3f - 2f * x);
}
