namespace TessaCommon.Domain;

/// <summary>The cleared stages, in the order they were cleared, and questions on them.</summary>
public interface IStageProgressInfoRepository : IEnumerable<StageProgressInfo>
{
    int Count { get; }

    /// <summary>Records a cleared stage unless it is recorded already; with <paramref name="withApply"/> writes at once.</summary>
    void Add(StageProgressInfo stageProgressInfo, bool withApply);

    /// <summary>Writes the record if anything changed since the last write.</summary>
    void Save();

    /// <summary>Forgets every cleared stage and writes.</summary>
    void Reset();

    /// <summary>Removes the stored record and forgets the shared store.</summary>
    void Delete();

    int CountOfWorld(int world);

    int CountsOfLevel(int world, int level);

    /// <summary>The greatest index cleared in that world and level, or null when none is.</summary>
    IndexInfo? MaxIndexOfLevel(int world, int level);

    /// <summary>The greatest index cleared at all, or null when none is; <paramref name="world"/> does not narrow the search.</summary>
    IndexInfo? MaxIndexOfWorld(int world);
}
