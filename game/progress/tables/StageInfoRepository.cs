using System.Collections;
using Windlark.Engine;

namespace TessaCommon.Domain;

/// <summary>
/// The stage catalogue: every course layout in the order the designer gave, looked up by position
/// (the course level picks one, wrapping round) or by index.
/// </summary>
/// <remarks>
/// Indexes are expected to be unique but this is not enforced: a look-up by index takes the first
/// match. Loaded once at start-up and not changed afterwards.
/// </remarks>
public sealed partial class StageInfoRepository : IStageInfoRepository, IAsset
{
    private readonly List<StageInfo> _stageInfos;

    public StageInfoRepository()
    {
        _stageInfos = new List<StageInfo>();
    }

    public StageInfoRepository(IEnumerable<StageInfo> stageInfos)
    {
        ArgumentNullException.ThrowIfNull(stageInfos);
        _stageInfos = new List<StageInfo>(stageInfos);
        foreach (var info in _stageInfos)
            ArgumentNullException.ThrowIfNull(info, nameof(stageInfos));
    }

    public int Count => _stageInfos.Count;

    public StageInfo? this[IndexInfo indexInfo] => Find(indexInfo);

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is below 0 or not below <see cref="Count"/>.</exception>
    public StageInfo Get(int index)
    {
        if ((uint)index >= (uint)_stageInfos.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The stage catalogue holds {_stageInfos.Count} records.");
        return _stageInfos[index];
    }

    /// <summary>
    /// The record for a course level: after the last record the catalogue starts again from the first
    /// (with 5 records, level 7 plays record 2).
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The catalogue is empty, or <paramref name="levelIndex"/> is negative.</exception>
    public StageInfo GetOrModulo(int levelIndex)
    {
        var count = _stageInfos.Count;
        // Without this an empty catalogue would surface as a division by zero.
        if (count == 0)
            throw new ArgumentOutOfRangeException(nameof(levelIndex), levelIndex, "The stage catalogue holds no records.");
        return Get(levelIndex % count);
    }

    public StageInfo? Next(IndexInfo indexInfo) => Find(new IndexInfo(0, 0, indexInfo.Stage + 1));

    public bool HasNext(IndexInfo indexInfo) => Next(indexInfo) is not null;

    /// <summary>Enumerates in catalogue order without allocating.</summary>
    public List<StageInfo>.Enumerator GetEnumerator() => _stageInfos.GetEnumerator();

    IEnumerator<StageInfo> IEnumerable<StageInfo>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private StageInfo? Find(IndexInfo indexInfo)
    {
        foreach (var info in _stageInfos)
        {
            if (info.Index == indexInfo)
                return info;
        }
        return null;
    }
}
