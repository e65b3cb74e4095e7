using System.Text;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game;
using Windlark.Game.Domain;

namespace Windlark.Fuzz;

/// <summary>
/// The loaders under fuzzing, each with its valid seed input and its checks: a start on a damaged preference file
/// must not throw, must lose no file, and must save a profile it can read back; an asset is either read or refused
/// with a <see cref="GameAssetException"/>, never anything else.
/// </summary>
internal sealed class FuzzTargets
{
    private static readonly string[] s_recordKeys = [UserInfoRepository.PersistenceKey, StageProgressInfoRepository.SaveKey];

    private readonly string _directory;
    private readonly Findings _findings;
    private readonly Dictionary<string, PreferenceValue> _seedValues;
    private readonly byte[] _prefsSeed;
    private readonly byte[] _backupSeed;
    private long _clean;
    private long _filesMovedAside;
    private long _recordsKeptAside;
    private long _assetsRead;
    private long _assetsRefused;

    public FuzzTargets(string scratch, Findings findings)
    {
        _directory = Path.Combine(scratch, "data");
        _findings = findings;
        MasterSeed = Resources.LoadBytes(PlayerMaster.DefaultAssetName);
        CatalogueSeed = Resources.LoadBytes(StageInfoRepository.DefaultAssetName);
        _backupSeed = MakePrefs(Path.Combine(scratch, "backup-seed"), level: 4, coin: 99.5f);
        _prefsSeed = MakePrefs(Path.Combine(scratch, "seed"), level: 5, coin: 321.75f);
        PreferenceFileFormat.TryRead(_prefsSeed, out _seedValues, out _);
    }

    public byte[] MasterSeed { get; }

    public byte[] CatalogueSeed { get; }

    public string Outcomes =>
        $"prefs loaded as they were {_clean}, files moved aside {_filesMovedAside}, records kept aside {_recordsKeptAside}; assets read {_assetsRead}, refused with a named error {_assetsRefused}";

    /// <summary>A damaged main file and, most of the time, a backup (sound, or damaged too).</summary>
    public (byte[] Main, byte[]? Backup) PrefsInput(Mutator mutator, Random random)
    {
        int mode = random.Next(20);
        byte[] main;
        if (mode < 8)
        {
            main = mutator.Mutate(_prefsSeed, _backupSeed);
        }
        else
        {
            // A sound file with a damaged record: what reaches the record's own reader.
            var values = new Dictionary<string, PreferenceValue>(_seedValues, StringComparer.Ordinal);
            var key = s_recordKeys[random.Next(s_recordKeys.Length)];
            values[key] = PreferenceValue.Of(mutator.MutateText(values[key].Text!, _backupSeed));
            main = PreferenceFileFormat.Write(values);
        }
        byte[]? backup = mode switch
        {
            < 14 => _backupSeed,
            < 17 => mutator.Mutate(_backupSeed, _prefsSeed),
            _ => null,
        };
        return (main, backup);
    }

    public void RunPrefs(byte[] main, byte[]? backup)
    {
        if (Directory.Exists(_directory)) Directory.Delete(_directory, recursive: true);
        Directory.CreateDirectory(_directory);
        var mainPath = Path.Combine(_directory, PlayerPrefs.FileName);
        File.WriteAllBytes(mainPath, main);
        if (backup is not null) File.WriteAllBytes(Path.Combine(_directory, PlayerPrefs.BackupFileName), backup);

        string saved;
        using (var host = NewHost())
        {
            UserInfoRepository repository;
            try
            {
                repository = UserInfoRepository.GetOrCreateInstance();
                _ = repository.UserInfo.DisplayLevel;
                _ = StageProgressInfoRepository.GetOrCreate().Count;
            }
            catch (Exception e)
            {
                _findings.Report("crash", PlayerPrefs.FileName, main, "starting: " + e);
                return;
            }
            if (!Kept(main, mainPath)) _findings.Report("lost file", PlayerPrefs.FileName, main, "the main file is neither in place, nor moved aside, nor carried over value by value");
            if (backup is not null && !Kept(backup, mainPath)) _findings.Report("lost file", PlayerPrefs.BackupFileName, backup, "the backup is neither in place nor moved aside");
            if (host.LogLines.Contains(".corrupt-")) _filesMovedAside++;
            else if (host.LogLines.Contains("is kept under")) _recordsKeptAside++;
            else _clean++;

            try
            {
                repository.UserInfo.CountPlay();
                repository.UserInfo.RaiseLevel();
                repository.Save(force: true);
            }
            catch (Exception e)
            {
                _findings.Report("crash", PlayerPrefs.FileName, main, "saving: " + e);
                return;
            }
            saved = JsonFields.Serialize(repository);
            // A start of its own follows, not the quit save of this one.
            host.Runtime.Dispose();
        }

        using (var host = NewHost())
        {
            string again;
            try
            {
                again = JsonFields.Serialize(UserInfoRepository.GetOrCreateInstance());
                _ = StageProgressInfoRepository.GetOrCreate().Count;
            }
            catch (Exception e)
            {
                _findings.Report("crash", PlayerPrefs.FileName, main, "starting again after a save: " + e);
                return;
            }
            if (again != saved || host.LogLines.Contains("could not"))
                _findings.Report("unreadable save", PlayerPrefs.FileName, main, $"saved {saved}, read back {again}: {string.Join(" | ", host.LogLines.Lines.Select(l => l.Message))}");
        }
    }

    public void RunMaster(byte[] input) => RunAsset(PlayerMaster.DefaultAssetName, input, text =>
    {
        var master = PlayerMaster.FromJson(text, PlayerMaster.DefaultAssetName);
        _ = master.GetStaminaPriceAt(1) + master.GetClothValueAt(1) + master.GetRecoverRatio(0, 0);
    });

    public void RunCatalogue(byte[] input) => RunAsset(StageInfoRepository.DefaultAssetName, input, text =>
    {
        var catalogue = StageInfoRepository.FromJson(text, StageInfoRepository.DefaultAssetName);
        foreach (var stage in catalogue) _ = stage.Index;
    });

    private void RunAsset(string name, byte[] input, Action<string> load)
    {
        try
        {
            // As the engine reads an asset: invalid UTF-8 turns into replacement characters.
            load(Encoding.UTF8.GetString(input));
            _assetsRead++;
        }
        catch (GameAssetException)
        {
            _assetsRefused++;
        }
        catch (Exception e)
        {
            _findings.Report("crash", name, input, e.ToString());
        }
    }

    /// <summary>
    /// Whether a file given to the start is still there: byte for byte under some name in the directory, or, for a
    /// sound file whose profile record was refused, value by value in the new file with the record's text kept.
    /// </summary>
    private bool Kept(byte[] original, string mainPath)
    {
        foreach (var path in Directory.GetFiles(_directory))
        {
            if (File.ReadAllBytes(path).AsSpan().SequenceEqual(original)) return true;
        }
        if (!PreferenceFileFormat.TryRead(original, out var before, out _) || !File.Exists(mainPath)) return false;
        if (!PreferenceFileFormat.TryRead(File.ReadAllBytes(mainPath), out var now, out _)) return false;
        foreach (var (key, value) in before)
        {
            if (s_recordKeys.Contains(key))
            {
                // A refused record is kept under its key's corrupt-record key; a sound one stays under its own.
                if (!now.Any(p => p.Key.StartsWith(key, StringComparison.Ordinal) && p.Value == value)) return false;
            }
            else if (!now.TryGetValue(key, out var v) || v != value)
            {
                return false;
            }
        }
        return true;
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _directory);
        UserInfoRepository.ForgetSharedInstance();
        StageProgressInfoRepository.ForgetSharedInstance();
        TessaCommon.Persistence.PlayerPrefsSerializer.ForgetChange();
        return host;
    }

    /// <summary>A preference file as the game writes it: a played profile and a few settings of each kind.</summary>
    private static byte[] MakePrefs(string directory, int level, float coin)
    {
        Directory.CreateDirectory(directory);
        using (var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: directory))
        {
            UserInfoRepository.ForgetSharedInstance();
            var repository = UserInfoRepository.GetOrCreateInstance();
            var info = repository.UserInfo;
            (info.Level, info.PlayCount, info.Coin, info.IncomeLevel, info.StaminaLevel, info.ClothLevel, info.MaxLandingPoint, info.TutorialShop) =
                (level, 12, coin, 3, 2, 4, 256.5f, true);
            PlayerPrefs.SetString("AdMediationUserId", "ünïcødé-🪂-" + level);
            PlayerPrefs.SetInt("volume", 7);
            PlayerPrefs.SetFloat("music", 0.25f);
            StageProgressInfoRepository.ForgetSharedInstance();
            var stages = StageProgressInfoRepository.GetOrCreate();
            stages.Add(new StageProgressInfo(new IndexInfo(0, 0, 1)), withApply: false);
            stages.Add(new StageProgressInfo(new IndexInfo(0, 1, 3)), withApply: true);
            StageProgressInfoRepository.ForgetSharedInstance();
            repository.Save(force: true);
            host.Runtime.Dispose();
        }
        UserInfoRepository.ForgetSharedInstance();
        return File.ReadAllBytes(Path.Combine(directory, PlayerPrefs.FileName));
    }
}
