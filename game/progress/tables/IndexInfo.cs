/*
 * Holds three ints as one value that compares field by field, world first, then level, then stage.
 * Equality operators and the object overload go through the typed Equals, and the relational
 * operators go through the typed CompareTo. Both read the same three fields, so CompareTo gives 0
 * exactly when Equals is true; a new field must join both.
 */
using System.Globalization;

namespace TessaCommon.Domain;

/// <summary>The address of a stage: world, level within the world, stage; ordered in that order.</summary>
public struct IndexInfo : IEquatable<IndexInfo>, IComparable, IComparable<IndexInfo>
{
    /// <summary>
    /// Equal to default(IndexInfo), so an index that was never set compares equal to it.
    /// </summary>
    public static readonly IndexInfo Zero = new(0, 0, 0);

    private int _world;
    private int _level;
    private int _stage;

    public IndexInfo(int world, int level, int stage)
    {
        _world = world;
        _level = level;
        _stage = stage;
    }

    public int World
    {
        readonly get => _world;
        set => _world = value;
    }

    public int Level
    {
        readonly get => _level;
        set => _level = value;
    }

    public int Stage
    {
        readonly get => _stage;
        set => _stage = value;
    }

    public readonly bool Equals(IndexInfo other) =>
        _world == other._world && _level == other._level && _stage == other._stage;

    public override readonly bool Equals(object? obj) => obj is IndexInfo other && Equals(other);

    /// <summary>
    /// Equal values must hash alike, so only fields that Equals compares belong here.
    /// Multiplication binds before ^: (1, 2, 3) gives 397 ^ 2 = 399, then 158403 ^ 3 = 158400.
    /// Overflow wraps instead of throwing.
    /// </summary>
    public override readonly int GetHashCode() => unchecked(((_world * 397) ^ _level) * 397 ^ _stage);

    public readonly int CompareTo(IndexInfo other)
    {
        // The first differing field decides, so (0, 9, 9) sorts before (1, 0, 0). Comparing rather
        // than subtracting avoids overflow at extreme values.
        if (_world != other._world)
            return _world < other._world ? -1 : 1;
        if (_level != other._level)
            return _level < other._level ? -1 : 1;
        if (_stage != other._stage)
            return _stage < other._stage ? -1 : 1;
        return 0;
    }

    /// <exception cref="ArgumentException"><paramref name="obj"/> is not an <see cref="IndexInfo"/> (or is null).</exception>
    public readonly int CompareTo(object? obj) => obj is IndexInfo other
        ? CompareTo(other)
        : throw new ArgumentException($"An {nameof(IndexInfo)} can only be compared with another {nameof(IndexInfo)}, got {(obj is null ? "null" : obj.GetType().Name)}.", nameof(obj));

    /// <summary>
    /// The invariant culture keeps minus signs the same on every machine.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"World: {_world}, Level: {_level}, Stage: {_stage}");

    public static bool operator ==(IndexInfo left, IndexInfo right) => left.Equals(right);

    public static bool operator !=(IndexInfo left, IndexInfo right) => !left.Equals(right);

    public static bool operator <(IndexInfo left, IndexInfo right) => left.CompareTo(right) < 0;

    public static bool operator >(IndexInfo left, IndexInfo right) => left.CompareTo(right) > 0;

    public static bool operator <=(IndexInfo left, IndexInfo right) => !(left > right);

    public static bool operator >=(IndexInfo left, IndexInfo right) => !(left < right);
}
