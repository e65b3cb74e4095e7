using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;
using TessaCommon.Persistence;
using Windlark.Engine;

namespace TessaCommon.Domain;

/// <summary>
/// The application's one profile, loaded on first use and written back as one JSON record under
/// <see cref="PersistenceKey"/> when a caller asks. Main thread only.
/// </summary>
/// <remarks>
/// <para>
/// A stored record that is not JSON of this shape, or that holds values no play can produce, never stops the game
/// from starting and is never lost: its text is copied under <see cref="CorruptRecordKey"/>, the profile of the
/// previous good copy of the preferences is used when that one is sound (a new profile otherwise), and the result is
/// flushed at once. Members missing from a record read as a new profile's values.
/// </para>
/// <para>
/// A save that can't reach the disk never stops the game: the profile stays in memory, <see cref="SavesFailing"/>
/// says so until a save gets through, and every save point tries again, whether or not anything changed.
/// </para>
/// </remarks>
[Serializable]
public class UserInfoRepository
{
    public const string PersistenceKey = "UserInfoRepository";

    /// <summary>Where an unusable record's text is kept; a second, different one goes to <c>….corrupt.2</c> and so on.</summary>
    public const string CorruptRecordKey = "UserInfoRepository.corrupt";

    private const int MaxKeptRecords = 20;

    // Room made ahead for the record (under 200 bytes even for a long-played profile), so that a fresh profile's first
    // save makes no text of its own.
    private const int RecordRoom = 1024;

    private static UserInfoRepository? _repository;

    private UserInfo? _userInfo = new();

    /// <exception cref="InvalidOperationException">After <see cref="Reset"/>.</exception>
    public UserInfo UserInfo => _userInfo ?? throw new InvalidOperationException("This repository was reset; ask GetOrCreateInstance for the current one.");

    /// <summary>True while there are changes to save.</summary>
    public bool Dirty { get; private set; }

    /// <summary>True since a save could not reach the disk, until one does: the progress shown is not being kept.</summary>
    public bool SavesFailing => PlayerPrefs.SavesFailing;

    /// <summary>The application's repository, read from the stored record or new on the first call.</summary>
    public static UserInfoRepository GetOrCreateInstance()
    {
        if (_repository is not null) return _repository;
        _repository = Load() ?? new UserInfoRepository();
        return _repository;
    }

    public void SetDirty() => Dirty = true;

    /// <summary>
    /// Writes the record once without storing it, and readies the preference store's background save. The first use of
    /// each costs milliseconds; paid while the game loads, it stays out of the frame that starts the first attempt,
    /// whose save would otherwise pay it.
    /// </summary>
    public void PrepareRecordWriter()
    {
        Windlark.Game.RecordText.TryStoreWritten(null, this, RecordWriter.Write);
        Windlark.Game.RecordText.Reserve(PersistenceKey, RecordRoom);
        // The stores' own set-up (their change marks), run now rather than by the first save's call.
        RuntimeHelpers.RunClassConstructor(typeof(PlayerPrefsSerializer).TypeHandle);
        RuntimeHelpers.RunClassConstructor(typeof(KorvelKit.Common.PlayerPrefsSerializer).TypeHandle);
        // The save point's own calls, compiled now: each would otherwise be compiled on the first save's frame.
        const BindingFlags Any = BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var method in new[]
                 {
                     typeof(UserInfoRepository).GetMethod(nameof(Save), Any), typeof(UserInfoRepository).GetMethod(nameof(StoreRecord), Any),
                     typeof(UserInfoRepository).GetMethod(nameof(Flush), Any), typeof(UserInfo).GetMethod(nameof(UserInfo.CountPlay), Any),
                     typeof(PlayerPrefsSerializer).GetMethod(nameof(PlayerPrefsSerializer.SetWrittenData), Any),
                     typeof(PlayerPrefsSerializer).GetMethod(nameof(PlayerPrefsSerializer.Save), Any),
                     typeof(Windlark.Game.RecordChanges).GetMethod(nameof(Windlark.Game.RecordChanges.Mark), Any),
                     typeof(Windlark.Game.RecordChanges).GetMethod(nameof(Windlark.Game.RecordChanges.Flush), Any),
                     typeof(Windlark.Game.RecordChanges).GetProperty(nameof(Windlark.Game.RecordChanges.Pending))!.GetMethod,
                 })
            RuntimeHelpers.PrepareMethod(method!.MethodHandle);
        PlayerPrefs.PrepareBackgroundSave();
    }

    /// <summary>
    /// Writes the record of the shared repository when there are changes or <paramref name="force"/> is set; otherwise
    /// only flushes a record an earlier save could not. Never throws for a disk that refuses the write: see
    /// <see cref="SavesFailing"/>.
    /// </summary>
    public void Save(bool force)
    {
        if (!Dirty && !force)
        {
            if (PlayerPrefs.SavesFailing) Flush();
            return;
        }
        StoreRecord(_repository);
        Flush();
        Dirty = false;
    }

    /// <summary>Drops the profile and the shared instance; a pending change replaces the record with empty text.</summary>
    public void Reset()
    {
        _userInfo = null;
        _repository = null;
        Save(force: false);
    }

    /// <summary>Forgets the shared instance without touching the record, as a new start of the application would.</summary>
    internal static void ForgetSharedInstance() => _repository = null;

    // The disk is written on the store's worker: a refusal is logged there (once for a run of failures) and shows in
    // SavesFailing a moment later, while the record stays in memory for the next save point.
    private static void Flush() => PlayerPrefsSerializer.Save();

    private static UserInfoRepository? Load()
    {
        var text = PlayerPrefs.GetString(PersistenceKey);
        if (string.IsNullOrWhiteSpace(text)) return null;
        var loaded = Read(text, out var problem);
        if (loaded is not null) return loaded;

        // The file with the unusable record must not become the previous good copy, whose record may be sound.
        var previous = PlayerPrefs.RejectLoadedString(PersistenceKey);
        UserInfoRepository? restored = null;
        string? previousProblem = null;
        if (!string.IsNullOrWhiteSpace(previous) && previous != text)
        {
            restored = Read(previous, out previousProblem);
            if (restored is null) KeepAside(previous);
        }
        var key = KeepAside(text);
        var repository = restored ?? new UserInfoRepository();
        // Only sound records are written from here on, so the next file is one that may become the good copy.
        StoreRecord(repository);
        Log.Error(restored is not null
            ? $"The saved profile could not be used ({problem}); its record is kept under '{key}' and the profile of the previous good copy is used."
            : previousProblem is not null
                ? $"The saved profile could not be used ({problem}), nor the one of the previous good copy ({previousProblem}); the records are kept under '{CorruptRecordKey}…' and a new profile starts."
                : $"The saved profile could not be used ({problem}); its record is kept under '{key}' and a new profile starts.");
        Flush();
        return repository;
    }

    /// <summary>Puts the record of <paramref name="repository"/> in the store (empty text for none); a record that can't be written is logged and the stored one kept.</summary>
    private static void StoreRecord(UserInfoRepository? repository)
    {
        if (repository is null) PlayerPrefsSerializer.SetData<UserInfoRepository?>(PersistenceKey, null);
        else if (!PlayerPrefsSerializer.SetWrittenData(PersistenceKey, repository, RecordWriter.Write))
            PlayerPrefsSerializer.SetData(PersistenceKey, repository);
    }

    // One delegate for every save, made with the first one written while the game loads (PrepareRecordWriter): a lambda
    // at the save's call would be made by the first save, in the frame that starts the first attempt.
    private static class RecordWriter
    {
        internal static readonly Action<Utf8JsonWriter, object> Write = static (w, r) => ((UserInfoRepository)r).WriteRecord(w);
    }

    /// <summary>The record as <see cref="JsonFields"/> writes it, written straight into <paramref name="writer"/>.</summary>
    /// <exception cref="ArgumentException">A float holds NaN or an infinity.</exception>
    private void WriteRecord(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WritePropertyName(nameof(_userInfo));
        if (_userInfo is null) writer.WriteNullValue();
        else _userInfo.WriteFields(writer);
        writer.WriteEndObject();
    }

    /// <summary>The repository of a record's text, or null with what makes it unusable.</summary>
    private static UserInfoRepository? Read(string text, out string? problem)
    {
        UserInfoRepository? loaded;
        try
        {
            loaded = JsonFields.Deserialize<UserInfoRepository>(text);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            // A text that is no Unicode text (a lone surrogate) fails in the reader, not as JSON.
            problem = $"not a profile record: {e.Message}";
            return null;
        }
        problem = loaded is null ? "it holds no object"
            : loaded._userInfo is null ? "it holds no profile"
            : loaded._userInfo.FindImpossibleValue();
        return problem is null ? loaded : null;
    }

    /// <summary>Copies an unusable record's text under the first free (or same) corrupt-record key; returns that key.</summary>
    private static string KeepAside(string text)
    {
        var key = CorruptRecordKey;
        for (int n = 2; n <= MaxKeptRecords; n++)
        {
            var held = PlayerPrefs.GetString(key);
            if (held.Length == 0 || held == text) break;
            key = $"{CorruptRecordKey}.{n}";
        }
        PlayerPrefs.SetString(key, text);
        return key;
    }
}
