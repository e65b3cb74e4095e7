using System.Text.Json;
using TessaCommon.Persistence;
using Windlark.Engine;

namespace TessaCommon.Domain;

/// <summary>
/// The application's one profile, loaded on first use and written back as one JSON record under
/// <see cref="PersistenceKey"/> when a caller asks. Main thread only.
/// </summary>
/// <remarks>
/// A stored record that is not JSON of this shape, or that holds values no play can produce, never stops the game
/// from starting and is never lost: its text is copied under <see cref="CorruptRecordKey"/> (flushed at once) and
/// a new profile starts. Members missing from a record read as a new profile's values.
/// </remarks>
[Serializable]
public class UserInfoRepository
{
    public const string PersistenceKey = "UserInfoRepository";

    /// <summary>Where an unusable record's text is kept; a second, different one goes to <c>….corrupt.2</c> and so on.</summary>
    public const string CorruptRecordKey = "UserInfoRepository.corrupt";

    private const int MaxKeptRecords = 20;

    private static UserInfoRepository? _repository;

    private UserInfo? _userInfo = new();

    /// <exception cref="InvalidOperationException">After <see cref="Reset"/>.</exception>
    public UserInfo UserInfo => _userInfo ?? throw new InvalidOperationException("This repository was reset; ask GetOrCreateInstance for the current one.");

    /// <summary>True while there are changes to save.</summary>
    public bool Dirty { get; private set; }

    /// <summary>The application's repository, read from the stored record or new on the first call.</summary>
    public static UserInfoRepository GetOrCreateInstance()
    {
        if (_repository is not null) return _repository;
        _repository = Load() ?? new UserInfoRepository();
        return _repository;
    }

    public void SetDirty() => Dirty = true;

    /// <summary>Writes the record of the shared repository when there are changes or <paramref name="force"/> is set.</summary>
    /// <exception cref="PlayerPrefsException">The flush failed; the change stays pending for the next save.</exception>
    public void Save(bool force)
    {
        if (!Dirty && !force) return;
        PlayerPrefsSerializer.SetData(PersistenceKey, _repository);
        PlayerPrefsSerializer.Save();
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

    private static UserInfoRepository? Load()
    {
        var text = PlayerPrefs.GetString(PersistenceKey);
        if (string.IsNullOrWhiteSpace(text)) return null;
        UserInfoRepository? loaded;
        try
        {
            loaded = PlayerPrefsSerializer.GetData<UserInfoRepository>(PersistenceKey);
        }
        catch (JsonException e)
        {
            KeepAside(text, $"not a profile record: {e.Message}");
            return null;
        }
        var problem = loaded is null ? "it holds no object"
            : loaded._userInfo is null ? "it holds no profile"
            : loaded._userInfo.FindImpossibleValue();
        if (problem is not null)
        {
            KeepAside(text, problem);
            return null;
        }
        return loaded;
    }

    private static void KeepAside(string text, string reason)
    {
        var key = CorruptRecordKey;
        for (int n = 2; n <= MaxKeptRecords; n++)
        {
            var held = PlayerPrefs.GetString(key);
            if (held.Length == 0 || held == text) break;
            key = $"{CorruptRecordKey}.{n}";
        }
        PlayerPrefs.SetString(key, text);
        Log.Error($"The saved profile could not be used ({reason}); its record is kept under '{key}' and a new profile starts.");
        try
        {
            PlayerPrefs.Save();
        }
        catch (PlayerPrefsException)
        {
            // Already logged by the store; the copy stays in memory and goes out with the next save.
        }
    }
}
