using System.Collections;
using System.Text.Json;
using TessaCommon.Persistence;
using Windlark.Engine;

namespace TessaCommon.Domain;

/// <summary>
/// The cleared stages, kept as one JSON record under <see cref="SaveKey"/>. One shared instance per application,
/// from <see cref="GetOrCreate"/>. Main thread only.
/// </summary>
/// <remarks>
/// A stored record that is not JSON of this shape never stops the game and is never lost: its text is kept under
/// <see cref="CorruptRecordKey"/> and the progress starts empty. Repeated entries in a record are read once.
/// </remarks>
public sealed class StageProgressInfoRepository : IStageProgressInfoRepository
{
    public const string SaveKey = "StageClearInfoRepository";

    /// <summary>Where the text of an unreadable record is kept.</summary>
    public const string CorruptRecordKey = "StageClearInfoRepository.corrupt";

    private static StageProgressInfoRepository? _repository;

    private List<StageProgressInfo> _stageProgressInfos = new();

    private bool _dirty;

    private StageProgressInfoRepository()
    {
    }

    public int Count => _stageProgressInfos.Count;

    /// <summary>The application's store, read from the stored record (or empty) on the first call.</summary>
    public static StageProgressInfoRepository GetOrCreate()
    {
        if (_repository is not null) return _repository;
        _repository = Load() ?? new StageProgressInfoRepository();
        return _repository;
    }

    public void Add(StageProgressInfo stageProgressInfo, bool withApply)
    {
        if (_stageProgressInfos.Contains(stageProgressInfo)) return;
        _stageProgressInfos.Add(stageProgressInfo);
        _dirty = true;
        if (withApply) Save();
    }

    /// <summary>Writes the shared store's record when this store has changes.</summary>
    /// <remarks>A save the disk refuses is retried by the next flush of the record store.</remarks>
    public void Save()
    {
        if (!_dirty) return;
        PlayerPrefsSerializer.SetData(SaveKey, _repository is null ? null : new Record(_repository._stageProgressInfos));
        PlayerPrefsSerializer.Save();
        _dirty = false;
    }

    public void Reset()
    {
        _stageProgressInfos.Clear();
        _dirty = true;
        Save();
    }

    /// <summary>Deletes the key (without a flush) and drops the shared store; the next <see cref="GetOrCreate"/> starts empty.</summary>
    public void Delete()
    {
        PlayerPrefs.DeleteKey(SaveKey);
        _repository = null;
    }

    public int CountOfWorld(int world)
    {
        int count = 0;
        foreach (var info in _stageProgressInfos)
            if (info.Index.World == world) count++;
        return count;
    }

    public int CountsOfLevel(int world, int level)
    {
        int count = 0;
        foreach (var info in _stageProgressInfos)
            if (info.Index.World == world && info.Index.Level == level) count++;
        return count;
    }

    public IndexInfo? MaxIndexOfLevel(int world, int level)
    {
        IndexInfo? max = null;
        foreach (var info in _stageProgressInfos)
        {
            var index = info.Index;
            if (index.World != world || index.Level != level) continue;
            if (max is null || index > max.Value) max = index;
        }
        return max;
    }

    public IndexInfo? MaxIndexOfWorld(int world)
    {
        IndexInfo? max = null;
        foreach (var info in _stageProgressInfos)
        {
            if (max is null || info.Index > max.Value) max = info.Index;
        }
        return max;
    }

    public List<StageProgressInfo>.Enumerator GetEnumerator() => _stageProgressInfos.GetEnumerator();

    IEnumerator<StageProgressInfo> IEnumerable<StageProgressInfo>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Forgets the shared store without touching the record, as a new start of the application would.</summary>
    internal static void ForgetSharedInstance() => _repository = null;

    private static StageProgressInfoRepository? Load()
    {
        var text = PlayerPrefs.GetString(SaveKey);
        if (TryRead(text, out var loaded, out var problem)) return loaded;
        // The file with the unreadable record must not become the previous good copy, whose record may be sound.
        var previous = PlayerPrefs.RejectLoadedString(SaveKey);
        bool restored = previous is not null && previous != text && TryRead(previous, out loaded, out _);
        PlayerPrefs.SetString(CorruptRecordKey, text);
        // Only readable records go out from here on.
        if (restored) PlayerPrefs.SetString(SaveKey, previous!);
        else PlayerPrefs.DeleteKey(SaveKey);
        Log.Error(restored
            ? $"The saved stage progress could not be read ({problem}); its record is kept under '{CorruptRecordKey}' and the progress of the previous good copy is used."
            : $"The saved stage progress could not be read ({problem}); its record is kept under '{CorruptRecordKey}' and the progress starts empty.");
        // A refusal of the disk is logged by the store and retried at the next save.
        PlayerPrefs.SaveInBackground();
        return loaded;
    }

    /// <summary>False with the reason when <paramref name="text"/> is not a record of this shape; empty text reads as no store.</summary>
    private static bool TryRead(string text, out StageProgressInfoRepository? store, out string problem)
    {
        store = null;
        problem = "";
        Record? record;
        try
        {
            record = JsonFields.Deserialize<Record>(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // A text that is no Unicode text (a lone surrogate) fails in the reader, not as JSON.
            problem = e.Message;
            return false;
        }
        // A record written by hand (or by an older build) may miss the list or repeat a stage.
        if (record is not null)
            store = new StageProgressInfoRepository { _stageProgressInfos = record.StageProgressInfos?.Distinct().ToList() ?? new() };
        return true;
    }

    /// <summary>
    /// The stored shape of the store, field for field. The store itself is a sequence, which the JSON serialiser
    /// would write as an array.
    /// </summary>
    [Serializable]
    private sealed class Record
    {
        private List<StageProgressInfo>? _stageProgressInfos;

        private Record()
        {
        }

        public Record(List<StageProgressInfo> stageProgressInfos) => _stageProgressInfos = stageProgressInfos;

        public List<StageProgressInfo>? StageProgressInfos => _stageProgressInfos;
    }
}
