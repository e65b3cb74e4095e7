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

        var (onlyDurability, published) = Shape(step, fault);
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
                AssertOneErrorLineNamingTheFile();
                expected = 2;
                break;
            default:
                PlayerPrefs.Save();
                Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be synced"));
                expected = 3;
                break;
        }

        RestartFindsWhole(expected);

        // Whatever was left behind (a temporary file cut off halfway) does not stand in the way of the next save.
        Put(4);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("counter", -1));
        Assert.Empty(_dir.FilesMatching("*.tmp"));
    }

    [Theory]
    [MemberData(nameof(EveryStepAndFault))]
    public void A_background_save_cut_off_or_failing_at_any_step_leaves_the_old_or_the_new_values_and_the_caller_hears_of_it(string step, FileFault fault)
    {
        Put(1);
        PlayerPrefs.SaveInBackground();
        Put(2);
        PlayerPrefs.SaveInBackground();
        PlayerPrefs.WaitForPendingFlush();
        Assert.Equal(2, ValuesOnDisk());
        Put(3);
        PlayerPrefs.Files = new FaultyFileSystem(step, fault);

        var (onlyDurability, published) = Shape(step, fault);
        PlayerPrefs.SaveInBackground();
        int expected;
        switch (fault)
        {
            case FileFault.Crash:
                // What stopped the worker reaches the thread that waits for it, once.
                Assert.Throws<SimulatedCrash>(PlayerPrefs.WaitForPendingFlush);
                PlayerPrefs.WaitForPendingFlush();
                expected = published ? 3 : 2;
                break;
            case FileFault.ErrorOnce when !onlyDurability:
                PlayerPrefs.WaitForPendingFlush();
                Assert.True(PlayerPrefs.SavesFailing);
                Assert.Equal(2, ValuesOnDisk());
                PlayerPrefs.SaveInBackground();
                PlayerPrefs.WaitForPendingFlush();
                Assert.False(PlayerPrefs.SavesFailing);
                Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Info && l.Message.Contains("saved to") && l.Message.Contains("again"));
                expected = 3;
                break;
            case FileFault.ErrorAlways when !onlyDurability:
                PlayerPrefs.WaitForPendingFlush();
                PlayerPrefs.SaveInBackground();
                PlayerPrefs.WaitForPendingFlush();
                Assert.True(PlayerPrefs.SavesFailing);
                AssertOneErrorLineNamingTheFile();
                expected = 2;
                break;
            default:
                PlayerPrefs.WaitForPendingFlush();
                Assert.False(PlayerPrefs.SavesFailing);
                Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be synced"));
                expected = 3;
                break;
        }

        RestartFindsWhole(expected);
    }

    /// <summary>
    /// Whether a fault at <paramref name="step"/> only costs durability (the directory sync makes a finished save
    /// durable; its failure is worth a warning, not a failed save), and whether the new file was already in place.
    /// </summary>
    private static (bool OnlyDurability, bool Published) Shape(string step, FileFault fault) =>
        (step == "sync directory" && fault != FileFault.Crash,
         Array.IndexOf(s_saveSteps, step) > Array.IndexOf(s_saveSteps, "replace prefs.json.tmp"));

    /// <summary>A person reads one line about a run of failed saves, naming the file and the cause.</summary>
    private void AssertOneErrorLineNamingTheFile()
    {
        var error = Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains(_dir.File(PlayerPrefs.FileName), error.Message);
        Assert.Contains("injected failure", error.Message);
    }

    [Fact]
    public void While_the_disk_holds_a_background_save_values_are_read_set_and_saved_again_and_the_newest_wins()
    {
        Put(1);
        PlayerPrefs.Save();
        var disk = new GatedFileSystem("create prefs.json.tmp");
        PlayerPrefs.Files = disk;

        Put(2);
        PlayerPrefs.SaveInBackground();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));

        // The disk is held: none of this may wait for it.
        Assert.Equal(2, PlayerPrefs.GetInt("counter"));
        Put(3);
        PlayerPrefs.SaveInBackground();
        Put(4);
        PlayerPrefs.SaveInBackground();
        Put(5);
        Assert.Equal(1, ValuesOnDisk());

        disk.Released.Set();
        PlayerPrefs.WaitForPendingFlush();

        // Each write kept the values of the moment its save was asked for; the two saves asked for meanwhile went out
        // as one, the newest; a change made after the last save stays in memory only.
        Assert.Equal([2, 4], disk.CountersWritten);
        Assert.Equal(4, ValuesOnDisk());
        Assert.Equal(5, PlayerPrefs.GetInt("counter"));
        Restart();
        Assert.Equal(4, PlayerPrefs.GetInt("counter", -1));
        Assert.Equal(Payload(4), PlayerPrefs.GetString("payload"));
    }

    [Fact]
    public void A_text_set_from_utf8_is_saved_as_it_stood_when_each_save_was_asked_for_though_the_store_reuses_its_buffer()
    {
        PutUtf8(1);
        PlayerPrefs.Save();
        var disk = new GatedFileSystem("create prefs.json.tmp");
        PlayerPrefs.Files = disk;

        PutUtf8(2);
        PlayerPrefs.SaveInBackground();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));
        PutUtf8(3);
        PlayerPrefs.SaveInBackground();
        // Written into the same buffer as the text of the save still waiting.
        PutUtf8(4);
        disk.Released.Set();
        PlayerPrefs.WaitForPendingFlush();

        Assert.Equal([2, 3], disk.CountersWritten);
        Assert.Equal(3, ValuesOnDisk());
        Assert.Equal(Payload(4), PlayerPrefs.GetString("payload"));
        RestartFindsWhole(3);
    }

    [Fact]
    public void Quitting_waits_for_a_background_save_asked_for_by_a_quit_handler()
    {
        Put(1);
        PlayerPrefs.Save();
        var disk = new GatedFileSystem("create prefs.json.tmp");
        PlayerPrefs.Files = disk;
        // As the game's own quit handler does, after the store's: a save that goes out on the worker.
        Application.Quitting += () =>
        {
            Put(2);
            PlayerPrefs.SaveInBackground();
        };

        var quitting = new Thread(Application.RaiseQuitting);
        quitting.Start();
        Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));
        Assert.False(quitting.Join(TimeSpan.FromMilliseconds(200)), "Quitting went on while a save was still being written.");
        disk.Released.Set();

        Assert.True(quitting.Join(TimeSpan.FromSeconds(10)));
        Assert.Equal(2, ValuesOnDisk());
    }

    /// <summary>A new start finds exactly the values of <paramref name="expected"/>, in memory and on the disk, and nothing moved aside.</summary>
    private void RestartFindsWhole(int expected)
    {
        Restart();

        Assert.Equal(expected, PlayerPrefs.GetInt("counter", -1));
        Assert.Equal(Payload(expected), PlayerPrefs.GetString("payload"));
        Assert.Equal(expected, ValuesOnDisk());
        Assert.Empty(_dir.FilesMatching("*.corrupt-*"));
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Level == LogLevel.Error);
    }

    private static void Put(int counter)
    {
        PlayerPrefs.SetInt("counter", counter);
        PlayerPrefs.SetString("payload", Payload(counter));
    }

    private static void PutUtf8(int counter)
    {
        PlayerPrefs.SetInt("counter", counter);
        PlayerPrefs.SetUtf8String("payload", System.Text.Encoding.UTF8.GetBytes(Payload(counter)));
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
