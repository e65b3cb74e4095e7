using System.Text;
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private HeadlessHost _host;

    public PlayerPrefsTests() => _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);

    public void Dispose()
    {
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Starts the application again on the same data directory, without the quit save of the old one.</summary>
    private void Restart()
    {
        _host.Runtime.Dispose();
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);
    }

    private string MainFile => _dir.File(PlayerPrefs.FileName);

    private string BackupFile => _dir.File(PlayerPrefs.BackupFileName);

    [Fact]
    public void Every_kind_of_value_survives_a_restart_exactly()
    {
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetString("text", "quote \" backslash \\ newline \n ünïcødé 🪂");
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetInt("max", int.MaxValue);
        PlayerPrefs.SetFloat("fraction", 0.1f);
        PlayerPrefs.SetFloat("tiny", float.Epsilon);
        PlayerPrefs.SetFloat("nan", float.NaN);
        PlayerPrefs.SetFloat("minus-infinity", float.NegativeInfinity);
        PlayerPrefs.Save();

        Restart();

        Assert.Equal("", PlayerPrefs.GetString("empty", "absent"));
        Assert.Equal("quote \" backslash \\ newline \n ünïcødé 🪂", PlayerPrefs.GetString("text"));
        Assert.Equal(int.MinValue, PlayerPrefs.GetInt("min"));
        Assert.Equal(int.MaxValue, PlayerPrefs.GetInt("max"));
        Assert.Equal(0.1f, PlayerPrefs.GetFloat("fraction"));
        Assert.Equal(float.Epsilon, PlayerPrefs.GetFloat("tiny"));
        Assert.True(float.IsNaN(PlayerPrefs.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, PlayerPrefs.GetFloat("minus-infinity"));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_give_the_default()
    {
        PlayerPrefs.SetInt("n", 3);
        PlayerPrefs.SetString("n", "now text");

        Assert.Equal("", PlayerPrefs.GetString("missing"));
        Assert.Equal(0, PlayerPrefs.GetInt("missing"));
        Assert.Equal(7, PlayerPrefs.GetInt("missing", 7));
        Assert.Equal(-1, PlayerPrefs.GetInt("n", -1));
        Assert.Equal(2.5f, PlayerPrefs.GetFloat("n", 2.5f));
        Assert.Equal("now text", PlayerPrefs.GetString("n"));
        Assert.True(PlayerPrefs.HasKey("n"));
        Assert.False(PlayerPrefs.HasKey("missing"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_a_save_and_restart()
    {
        PlayerPrefs.SetInt("keep", 1);
        PlayerPrefs.SetInt("drop", 2);
        PlayerPrefs.Save();

        PlayerPrefs.DeleteKey("drop");
        PlayerPrefs.DeleteKey("never-there");
        Assert.False(PlayerPrefs.HasKey("drop"));
        PlayerPrefs.Save();
        Restart();
        Assert.False(PlayerPrefs.HasKey("drop"));
        Assert.Equal(1, PlayerPrefs.GetInt("keep"));

        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        Restart();
        Assert.False(PlayerPrefs.HasKey("keep"));
    }

    [Fact]
    public void Unsaved_values_are_written_when_the_application_quits_but_not_before()
    {
        PlayerPrefs.SetInt("coins", 42);
        Assert.False(File.Exists(MainFile));

        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);

        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_host_on_another_data_directory_does_not_see_the_previous_values()
    {
        PlayerPrefs.SetInt("coins", 42);
        PlayerPrefs.Save();

        using var other = new TempDirectory();
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: other.Path);
        Assert.False(PlayerPrefs.HasKey("coins"));

        // And within one runtime, switching the directory switches the store.
        DataDirectory.Set(_dir.Path);
        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_save_keeps_the_previous_good_file_as_the_backup()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        var first = File.ReadAllBytes(MainFile);
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();

        Assert.Equal(first, File.ReadAllBytes(BackupFile));
        Assert.Empty(_dir.FilesMatching("*.tmp"));
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("n"));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_intact_and_is_reported()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(MainFile);
        // A directory where the temporary file must go makes the write fail for any user, root included.
        Directory.CreateDirectory(MainFile + ".tmp");

        PlayerPrefs.SetInt("n", 2);
        var error = Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);

        Assert.Contains(MainFile, error.Message);
        Assert.Equal(before, File.ReadAllBytes(MainFile));
        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be saved"));
        Assert.Equal(2, PlayerPrefs.GetInt("n"));

        // Once the obstacle is gone the values still in memory reach the disk.
        Directory.Delete(MainFile + ".tmp");
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("n"));
    }

    [ReadOnlyDirectoryFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_save_into_a_read_only_directory_fails_and_leaves_the_old_file_intact()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        var before = File.ReadAllBytes(MainFile);
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        PlayerPrefs.SetInt("n", 2);
        Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        var sound = Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"n\":{\"int\":2}}}");
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "zero-filled", new byte[4096] },
            { "truncated", sound[..(sound.Length / 2)] },
            { "not JSON", Encoding.UTF8.GetBytes("coins=12\nlevel=3\n") },
            { "JSON of another shape", Encoding.UTF8.GetBytes("[1,2,3]") },
            { "a value of an unknown kind", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"n\":{\"int\":\"two\"}}}") },
            { "a newer format", Encoding.UTF8.GetBytes("{\"format\":99,\"values\":{}}") },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void An_unreadable_file_is_moved_aside_and_the_store_starts_from_the_last_good_copy(string kind, byte[] content)
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();
        File.WriteAllBytes(MainFile, content);

        Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("n", -1));
        var aside = Assert.Single(_dir.FilesMatching(PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside));
        Assert.True(_host.LogLines.Contains("previous good copy"), kind);

        // The next save puts a sound file back in place.
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(1, PlayerPrefs.GetInt("n", -1));
        Assert.Single(_dir.FilesMatching("*.corrupt-*"));
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_kept_aside_and_the_store_starts_empty()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();
        File.WriteAllBytes(MainFile, new byte[100]);
        File.WriteAllText(BackupFile, "{\"format\":1,");

        Restart();

        Assert.False(PlayerPrefs.HasKey("n"));
        Assert.Single(_dir.FilesMatching(PlayerPrefs.FileName + ".corrupt-*"));
        Assert.Single(_dir.FilesMatching(PlayerPrefs.BackupFileName + ".corrupt-*"));
        Assert.True(_host.LogLines.Contains("starting with empty preferences"));
    }

    [Fact]
    public void A_missing_file_is_restored_from_the_backup()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();
        File.Delete(MainFile);

        Restart();

        Assert.Equal(1, PlayerPrefs.GetInt("n"));
        Assert.True(_host.LogLines.Contains("missing"));
    }
}
