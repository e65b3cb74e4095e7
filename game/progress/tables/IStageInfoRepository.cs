namespace TessaCommon.Domain;

/// <summary>The stage catalogue as the stage service sees it: look-up by index and by successor.</summary>
public interface IStageInfoRepository : IEnumerable<StageInfo>
{
    /// <summary>The first record in catalogue order whose index equals <paramref name="indexInfo"/>, or null.</summary>
    StageInfo? this[IndexInfo indexInfo] { get; }

    /// <summary>
    /// The record at (0, 0, <c>indexInfo.Stage</c> + 1), or null. The catalogue is one flat run of
    /// stages, so the world and level of the argument play no part.
    /// </summary>
    StageInfo? Next(IndexInfo indexInfo);

    bool HasNext(IndexInfo indexInfo);
}
