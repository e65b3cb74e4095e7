namespace TessaCommon.Domain;

/// <summary>Finds the stage to play from the recorded progress; after the catalogue's last stage it starts again from the first with no progress.</summary>
public sealed class StageService
{
    private readonly StageProgressInfoRepository _progressInfoRepository;
    private readonly StageInfoRepository _stageInfoRepository;

    public StageService(StageInfoRepository stageInfoRepository, StageProgressInfoRepository progressInfoRepository)
    {
        _stageInfoRepository = stageInfoRepository ?? throw new ArgumentNullException(nameof(stageInfoRepository));
        _progressInfoRepository = progressInfoRepository ?? throw new ArgumentNullException(nameof(progressInfoRepository));
    }

    /// <summary>The stage after the greatest one cleared, or the first stage (null if the catalogue has none).</summary>
    public StageInfo? RestoreStageInfo()
    {
        if (_progressInfoRepository.MaxIndexOfWorld(0) is { } max)
        {
            if (_stageInfoRepository.Next(max) is { } next) return next;
            _progressInfoRepository.Reset();
        }
        return _stageInfoRepository[IndexInfo.Zero];
    }

    public StageInfo? NextStageInfo(StageInfo stageInfo)
    {
        ArgumentNullException.ThrowIfNull(stageInfo);
        if (_stageInfoRepository.Next(stageInfo.Index) is { } next) return next;
        _progressInfoRepository.Reset();
        return _stageInfoRepository[IndexInfo.Zero];
    }

    /// <summary>Records the stage as cleared and writes at once.</summary>
    public void SaveProgress(StageInfo stageInfo)
    {
        ArgumentNullException.ThrowIfNull(stageInfo);
        _progressInfoRepository.Add(new StageProgressInfo(stageInfo.Index), withApply: true);
    }
}
