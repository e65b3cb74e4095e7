using System.Numerics;

namespace TessaCommon.Domain;

/// <summary>
/// One course layout of the catalogue: its index and the placements of its course objects
/// (4×4 matrices with the translation in the fourth row, as <see cref="Matrix4x4"/> keeps it).
/// </summary>
/// <remarks>The placements are data of the asset; the game looks stages up by index only.</remarks>
public sealed class StageInfo
{
    private IndexInfo _index;
    private Matrix4x4 _goalPoint;
    private Matrix4x4[]? _windZones;
    private Matrix4x4[]? _trampolines;
    private Matrix4x4[]? _skyTrampolines;
    private Matrix4x4[]? _bonusBoards;
    private int[]? _bonusBoardInfos;
    private int _theme;
    private Matrix4x4[]? _headwinds;
    private Matrix4x4[]? _stormClouds;
    private Matrix4x4[]? _rings;

    public IndexInfo Index
    {
        get => _index;
        set => _index = value;
    }

    public Matrix4x4 GoalPoint
    {
        get => _goalPoint;
        set => _goalPoint = value;
    }

    public Matrix4x4[]? WindZones
    {
        get => _windZones;
        set => _windZones = value;
    }

    public Matrix4x4[]? Trampolines
    {
        get => _trampolines;
        set => _trampolines = value;
    }

    public Matrix4x4[]? SkyTrampolines
    {
        get => _skyTrampolines;
        set => _skyTrampolines = value;
    }

    public Matrix4x4[]? BonusBoards
    {
        get => _bonusBoards;
        set => _bonusBoards = value;
    }

    /// <summary>One whole number per bonus board, in the same order: the multiplier that board gives.</summary>
    public int[]? BonusBoardInfos
    {
        get => _bonusBoardInfos;
        set => _bonusBoardInfos = value;
    }

    /// <summary>Which look the course wears on this stage: an index into the game's theme table, 0 for the meadow.</summary>
    public int Theme
    {
        get => _theme;
        set => _theme = value;
    }

    /// <summary>Boxes of air that slow a flight crossing them; the placement's scale is the box's size in metres.</summary>
    public Matrix4x4[]? Headwinds
    {
        get => _headwinds;
        set => _headwinds = value;
    }

    /// <summary>Low storm-cloud slabs that press a flight down; the placement's scale is the slab's size in metres.</summary>
    public Matrix4x4[]? StormClouds
    {
        get => _stormClouds;
        set => _stormClouds = value;
    }

    /// <summary>
    /// The rings of this course, or null to keep the scene's own rings (those before the goal). Unlike the other kinds,
    /// a catalogue record that leaves the field out keeps it null.
    /// </summary>
    public Matrix4x4[]? Rings
    {
        get => _rings;
        set => _rings = value;
    }
}
