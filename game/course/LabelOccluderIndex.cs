using System.Numerics;
using Windlark.Engine;

namespace Windlark.Game.Presentation;

/// <summary>
/// The scene's <see cref="LabelOccluder"/>s sorted by the near z of their boxes, for the world labels' looks along the
/// course: a look tests only the occluders in its own stretch of z, not the hundreds of trees beside the course.
/// </summary>
/// <remarks>
/// Made by <see cref="Prepare"/> or at the first look, once every occluder stands (they stand still from the scene's
/// start on). One index serves
/// every label of a <see cref="WorldLabelLayer"/>, so a flag placed at a landing makes none of its own.
/// </remarks>
public sealed class LabelOccluderIndex
{
    private LabelOccluder[]? _occluders;
    private float[] _nearZ = [];
    // The boxes' sides across the course, to pass over the trees beside it with two comparisons each.
    private float[] _minX = [], _maxX = [];
    private float _deepest;

    /// <summary>Whether an occluder stands on the segment from <paramref name="from"/> along unit <paramref name="direction"/> for <paramref name="length"/>.</summary>
    public bool Blocks(Vector3 from, Vector3 direction, float length)
    {
        var occluders = _occluders ?? Prepare();
        var to = from + direction * length;
        float nearZ = MathF.Min(from.Z, to.Z), farZ = MathF.Max(from.Z, to.Z);
        float leftX = MathF.Min(from.X, to.X), rightX = MathF.Max(from.X, to.X);
        for (int i = FirstReaching(nearZ); i < _nearZ.Length && _nearZ[i] <= farZ; i++)
        {
            if (_maxX[i] < leftX || _minX[i] > rightX) continue;
            var occluder = occluders[i];
            if (occluder.Crosses(from, direction, length) && occluder.IsActiveAndEnabled) return true;
        }
        return false;
    }

    /// <summary>Sorts the scene's occluders now, so that no later frame does.</summary>
    public LabelOccluder[] Prepare()
    {
        var occluders = GameObject.FindObjectsOfType<LabelOccluder>();
        _deepest = 0f;
        Array.Sort(occluders, static (a, b) => a.Box.Min.Z.CompareTo(b.Box.Min.Z));
        _nearZ = new float[occluders.Length];
        _minX = new float[occluders.Length];
        _maxX = new float[occluders.Length];
        for (int i = 0; i < occluders.Length; i++)
        {
            _nearZ[i] = occluders[i].Box.Min.Z;
            _minX[i] = occluders[i].Box.Min.X;
            _maxX[i] = occluders[i].Box.Max.X;
            _deepest = MathF.Max(_deepest, occluders[i].Box.Size.Z);
        }
        return _occluders = occluders;
    }

    /// <summary>Sorts again when the index was made already: the occluders' boxes changed (a theme's scenery).</summary>
    public void Refresh()
    {
        if (_occluders is not null) Prepare();
    }

    // The first occluder whose box may reach as far as z: none that starts further back than the deepest box's depth can.
    private int FirstReaching(float z)
    {
        float from = z - _deepest;
        int i = Array.BinarySearch(_nearZ, from);
        if (i < 0) return ~i;
        // On a tie, the first of the equal ones.
        while (i > 0 && _nearZ[i - 1] == from) i--;
        return i;
    }
}
