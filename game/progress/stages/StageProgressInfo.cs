/*
 * Wraps a stage index as a value whose equality, hash and order all come from that index alone, so
 * the progress store's Contains and Distinct treat two entries with the same index as one cleared
 * stage.
 */
using System.Globalization;

namespace TessaCommon.Domain;

/// <summary>One cleared stage of the stage catalogue, named by its index.</summary>
[Serializable]
public struct StageProgressInfo : IEquatable<StageProgressInfo>, IComparable<StageProgressInfo>
{
    /// <summary>
    /// JsonFields stores fields under their own names, so renaming this one would leave the entries
    /// of existing records unread.
    /// </summary>
    private IndexInfo _indexInfo;

    public StageProgressInfo(IndexInfo indexInfo) => _indexInfo = indexInfo;

    public readonly IndexInfo Index => _indexInfo;

    public readonly bool Equals(StageProgressInfo other) => _indexInfo == other._indexInfo;

    public override readonly bool Equals(object? obj) => obj is StageProgressInfo other && Equals(other);

    /// <summary>
    /// Must stay in step with Equals, because Distinct compares only entries whose hashes match.
    /// </summary>
    public override readonly int GetHashCode() => _indexInfo.GetHashCode();

    public readonly int CompareTo(StageProgressInfo other) => _indexInfo.CompareTo(other._indexInfo);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"Index: {_indexInfo}");

    public static bool operator ==(StageProgressInfo left, StageProgressInfo right) => left.Equals(right);

    public static bool operator !=(StageProgressInfo left, StageProgressInfo right) => !left.Equals(right);
}
