using Xunit;

namespace Windlark.Engine.Tests.Persistence;

/// <summary>
/// Every step of a save, cut off by a crash or failed by the disk (once, or for good): afterwards a fresh start must
/// find exactly the values of the save before or of the save that was under way, never a mixture, never nothing.
/// </summary>
public sealed class PlayerPrefsFaultTests : IDisposable
{
    /// <summary>What one save does on the disk when there is a previous good copy, in order.</summary>
    private static readonly string[] s_saveSteps =
    [
        "delete prefs.json.bak.tmp", "create prefs.json.bak.tmp", "write prefs.json.bak.tmp", "flush prefs.json.bak.tmp", "replace prefs.json.bak.tmp",
        "delete prefs.json.tmp", "create prefs.json.tmp", "write prefs.json.tmp", "flush prefs.json.tmp", "replace prefs.json.tmp",
        "sync directory",
    ];

    private readonly TempDirectory _dir = new();
    private HeadlessHost _host;

    public PlayerPrefsFaultTests() => _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);

    public void Dispose()
    {
        PlayerPrefs.Files = LocalFileSystem.Instance;
        _host.Dispose();
        _dir.Dispose();
    }

    public static TheoryData<string, FileFault> EveryStepAndFault()
    {
        var data = new TheoryData<string, FileFault>();
        foreach (var step in s_saveSteps)
        {
            foreach (var fault in Enum.GetValues<FileFault>()) data.Add(step, fault);
        }
        return data;
    }

    [Fact]
    public void A_save_writes_the_backup_then_the_file_each_through_a_new_flushed_temporary_file_then_syncs_once()
    {
        Put(1);
        PlayerPrefs.Save();
        Put(2);
        var files = new FaultyFileSystem();
        PlayerPrefs.Files = files;

        PlayerPrefs.Save();

        Assert.Equal(s_saveSteps, files.Steps);
    }

    [Theory]
    [MemberData(nameof(EveryStepAndFault))]
    public void A_save_cut_off_or_failing_at_any_step_leaves_the_old_or_the_new_values_whole(string step, FileFault fault)
    {
        Put(1);
        PlayerPrefs.Save();
        Put(2);
        PlayerPrefs.Save();
        Put(3);
        PlayerPrefs.Files = new FaultyFileSystem(step, fault);

        // The directory sync only makes a finished save durable; its failure is worth a warning, not a failed save.
        bool onlyDurability = step == "sync directory" && fault != FileFault.Crash;
        bool published = Array.IndexOf(s_saveSteps, step) > Array.IndexOf(s_saveSteps, "replace prefs.json.tmp");
        int expected;
        switch (fault)
        {
            case FileFault.Crash:
                Assert.Throws<SimulatedCrash>(PlayerPrefs.Save);
                expected = published ? 3 : 2;
                break;
            case FileFault.ErrorOnce when !onlyDurability:
                Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);
                Assert.Equal(2, ValuesOnDisk());
                // Still in memory, so the next save gets them out.
                PlayerPrefs.Save();
                expected = 3;
                break;
            case FileFault.ErrorAlways when !onlyDurability:
                Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);
                Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);
                // A person reads one line about it, not one per save.
                var error = Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
                Assert.Contains(_dir.File(PlayerPrefs.FileName), error.Message);
                Assert.Contains("injected failure", error.Message);
                expected = 2;
                break;
            default:
                PlayerPrefs.Save();
                Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be synced"));
                expected = 3;
                break;
        }

        Restart();

        Assert.Equal(expected, PlayerPrefs.GetInt("counter", -1));
        Assert.Equal(Payload(expected), PlayerPrefs.GetString("payload"));
        Assert.Equal(expected, ValuesOnDisk());
        Assert.Empty(_dir.FilesMatching("*.corrupt-*"));
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level == LogLevel.Error);

        // Whatever was left behind (a temporary file cut off halfway) does not stand in the way of the next save.
        Put(4);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("counter", -1));
        Assert.Empty(_dir.FilesMatching("*.tmp"));
    }

    private static void Put(int counter)
    {
        PlayerPrefs.SetInt("counter", counter);
        PlayerPrefs.SetString("payload", Payload(counter));
    }

    /// <summary>Long enough that a write cut in half leaves a file that is plainly not whole.</summary>
    private static string Payload(int counter) => new((char)('a' + counter), 1000 + counter);

    /// <summary>The counter in the file as it is on the disk now, checking the file holds one whole snapshot.</summary>
    private int ValuesOnDisk()
    {
        var bytes = File.ReadAllBytes(_dir.File(PlayerPrefs.FileName));
        Assert.True(PreferenceFileFormat.TryRead(bytes, out var values, out var reason), reason);
        int counter = values["counter"].Int;
        Assert.Equal(Payload(counter), values["payload"].Text);
        Assert.Equal(PreferenceFileFormat.Write(values), bytes);
        return counter;
    }

    /// <summary>A new start of the process on the same directory, on the real disk, without a save on the way out.</summary>
    private void Restart()
    {
        PlayerPrefs.Files = LocalFileSystem.Instance;
        _host.Runtime.Dispose();
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);
    }
}
