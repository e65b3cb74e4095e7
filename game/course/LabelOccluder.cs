using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// A solid-looking part of the course that has no collider (the run-up's pillars, the goal's posts and its chequered
/// arch, the trees): world labels behind it hide as they do behind colliders. These parts stand still, so the box of
/// their mesh is taken once, when they start or when a label first asks for it, whichever comes first.
/// </summary>
public sealed class LabelOccluder : Behaviour
{
    /// <summary>The mesh is a sphere, scaled along the world's axes (a tree's crown): it hides what lies behind the ellipsoid its box holds, not the box's corners.</summary>
    internal bool _round;

    private Bounds _box;
    private bool _taken;

    /// <summary>The mesh's box in the world; an empty box without a mesh.</summary>
    public Bounds Box
    {
        get
        {
            if (!_taken) Take();
            return _box;
        }
    }

    protected override void Start()
    {
        if (!_taken) Take();
    }

    /// <summary>Takes the box again, after the part took another mesh or pose (a theme's scenery).</summary>
    internal void Refresh() => Take();

    private void Take()
    {
        _box = GetComponent<MeshRenderer>() is { } mesh ? mesh.Bounds : new Bounds(Transform.Position, default);
        _taken = true;
    }

    /// <summary>Whether the segment from <paramref name="from"/> along unit <paramref name="direction"/> for <paramref name="length"/> passes through the box.</summary>
    public bool Crosses(Vector3 from, Vector3 direction, float length)
    {
        if (!_taken) Take();
        if (_box.Size == Vector3.Zero || !_box.IntersectsSegment(from, direction, length)) return false;
        return !_round || CrossesEllipsoid(from, direction, length);
    }

    // In the space where the ellipsoid is the unit sphere, the segment meets it where |o + t·d|² = 1 has a root in [0, length].
    private bool CrossesEllipsoid(Vector3 from, Vector3 direction, float length)
    {
        var half = _box.Extents;
        var o = (from - _box.Center) / half;
        var d = direction / half;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(o, d), c = Vector3.Dot(o, o) - 1f;
        if (c <= 0f) return true; // starts inside
        float disc = b * b - a * c;
        if (disc < 0f) return false;
        float t = (-b - MathF.Sqrt(disc)) / a;
        return t >= 0f && t <= length;
    }
}
