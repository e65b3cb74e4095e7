/*
 * Checks the PlayerPrefs store against real files: restarts, deletion, the backup, damaged files,
 * links, permissions and saves that allocate nothing. PlayerPrefs is static, so a test reaches it
 * through the host, which points it at a temporary directory; Restart replaces that host so that
 * later reads come from disk. Tests of the backup save twice first, which leaves the older value
 * in the backup and the newer one in the main file, so the value read back tells its source. The
 * allocation tests use HeldDisk and DevelopmentFlag, which change static state and undo that on
 * disposal.
 */
using System.Text;
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

public sealed class PlayerPrefsTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    /// <summary>
    /// Not readonly, because Restart and some tests put a new host in its place halfway through.
    /// </summary>
    private HeadlessHost _host;

    public PlayerPrefsTests() => _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);

    public void Dispose()
    {
        // The host goes before the directory, since closing it can still write unsaved values
        // there.
        _host.Dispose();
        _dir.Dispose();
    }

    /// <summary>Starts the application again on the same data directory, without the quit save of the old one.</summary>
    private void Restart()
    {
        // Disposing the runtime first is what skips the quit save; disposing the host alone writes
        // unsaved values, as the test about quitting relies on.
        _host.Runtime.Dispose();
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);
    }

    /// <summary>
    /// Built from the test's own directory and not from the current data directory, so it keeps its
    /// meaning after a test switches the store elsewhere.
    /// </summary>
    private string MainFile => _dir.File(PlayerPrefs.FileName);

    private string BackupFile => _dir.File(PlayerPrefs.BackupFileName);

    [Fact]
    public void Every_kind_of_value_survives_a_restart_exactly()
    {
        // Read back below with the default "absent", so an empty text that got lost would not pass
        // for one that was kept.
        PlayerPrefs.SetString("empty", "");
        PlayerPrefs.SetString("text", "quote \" backslash \\ newline \n ünïcødé 🪂");
        PlayerPrefs.SetInt("min", int.MinValue);
        PlayerPrefs.SetInt("max", int.MaxValue);
        PlayerPrefs.SetFloat("fraction", 0.1f);
        // The smallest positive float: a written form with too few digits would bring it back as
        // 0. The exact comparison of 0.1f guards the same thing for common values.
        PlayerPrefs.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN or the infinities, so these two values check that the file
        // format has its own way to carry them.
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
    public void A_text_set_from_utf8_reads_back_as_its_string_survives_a_restart_and_gives_way_to_other_kinds()
    {
        PlayerPrefs.SetUtf8String("record", Encoding.UTF8.GetBytes("{\"name\":\"ünïcødé 🪂\"}"));
        Assert.Equal("{\"name\":\"ünïcødé 🪂\"}", PlayerPrefs.GetString("record"));
        // Longer than the store's buffer for the key: it grows.
        var longer = new string('x', 500);
        PlayerPrefs.SetUtf8String("record", Encoding.UTF8.GetBytes(longer));
        Assert.Equal(longer, PlayerPrefs.GetString("record"));
        // A text replaced by a number under the same key: after the restart the number is found,
        // and asking for a text gives the default "none".
        PlayerPrefs.SetUtf8String("short", "a"u8);
        PlayerPrefs.SetInt("short", 4);
        PlayerPrefs.Save();

        Restart();

        Assert.Equal(longer, PlayerPrefs.GetString("record"));
        Assert.Equal(4, PlayerPrefs.GetInt("short"));
        Assert.Equal("none", PlayerPrefs.GetString("short", "none"));
        // The opposite order to SetUtf8String over an older value: the string set last must win
        // over the bytes still held for the key.
        PlayerPrefs.SetUtf8String("record", "b"u8);
        PlayerPrefs.SetString("record", "as a string");
        Assert.Equal("as a string", PlayerPrefs.GetString("record"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_data_directory_removed_while_the_game_runs_is_made_again_by_the_next_save(bool background)
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        // Takes the main file and any backup with it, so the 2 found after the restart can come
        // only from what the store held in memory.
        Directory.Delete(_dir.Path, recursive: true);

        PlayerPrefs.SetInt("n", 2);
        if (background) PlayerPrefs.SaveInBackground();
        else PlayerPrefs.Save();
        // Needed for the background case, where the write may still be under way when
        // SaveInBackground returns; restarting or checking SavesFailing earlier would race with
        // it.
        PlayerPrefs.WaitForPendingFlush();

        Assert.False(PlayerPrefs.SavesFailing);
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("n"));
    }

    [Fact]
    public void Bytes_that_are_not_utf8_are_refused_and_the_value_stays()
    {
        PlayerPrefs.SetUtf8String("record", "good"u8);
        // 0x67 is a plain letter, but 0xC3 opens a two-byte sequence that the end of the array
        // cuts off. The valid start must not replace "good" before the fault is found.
        Assert.Throws<ArgumentException>(() => PlayerPrefs.SetUtf8String("record", [0x67, 0xC3]));
        Assert.Equal("good", PlayerPrefs.GetString("record"));
    }

    [Fact]
    public void Setting_a_text_from_utf8_and_asking_for_a_save_allocate_nothing_once_the_store_is_warm()
    {
        // A disk held while three saves are asked for: one written, one waiting, one taken; the store has every copy it
        // will ever need at once.
        using (var disk = new HeldDisk())
        {
            for (int i = 0; i < 3; i++)
            {
                PlayerPrefs.SetUtf8String("record", "{\"a\":0}"u8);
                PlayerPrefs.SetInt("counter", i);
                PlayerPrefs.SaveInBackground();
                // Without this wait the first save might not have been picked up yet when the
                // second is asked for; the two could then merge, and fewer copies would be in use
                // at once than the test needs.
                if (i == 0) Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));
            }
        }
        // As the game's loader does.
        PlayerPrefs.PrepareBackgroundSave();

        // The counter covers the calling thread alone, so what the writer allocates on its own
        // thread is not measured, and the wait in the loop stays outside the measured span.
        long spent = 0;
        var release = ReleaseBuildSaves();
        for (int i = 0; i < 20; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The texts take turns at 7 and 8 bytes, so the length changes from save to save. The
            // last round is i = 19, which is odd, so {"a":13} and counter 19 are what the restart
            // must find.
            PlayerPrefs.SetUtf8String("record", i % 2 == 0 ? "{\"a\":2}"u8 : "{\"a\":13}"u8);
            PlayerPrefs.SetInt("counter", i);
            PlayerPrefs.SaveInBackground();
            spent += GC.GetAllocatedBytesForCurrentThread() - before;
            // One save at a time, as the game's save points come.
            PlayerPrefs.WaitForPendingFlush();
        }
        release.Dispose();

        Assert.Equal(0, spent);
        Restart();
        Assert.Equal("{\"a\":13}", PlayerPrefs.GetString("record"));
        Assert.Equal(19, PlayerPrefs.GetInt("counter"));
    }

    [Fact]
    public void A_record_reserved_before_it_exists_is_set_the_first_time_and_saved_without_allocating()
    {
        // Gives the counter its entry before the store is prepared, so that "first" is the one key
        // that appears for the first time inside the measured span.
        PlayerPrefs.SetInt("counter", -1);
        // Room for 60,000 bytes against a text of 50,000, so the value fits without the buffer
        // growing.
        PlayerPrefs.ReserveUtf8("first", 60_000);
        PlayerPrefs.PrepareBackgroundSave();
        var text = Enumerable.Repeat((byte)'b', 50_000).ToArray();
        var release = ReleaseBuildSaves();
        long spent;
        try
        {
            // Reserving room must not make the key exist: a caller still sees it as absent until a
            // value is set.
            Assert.False(PlayerPrefs.HasKey("first"));
            long before = GC.GetAllocatedBytesForCurrentThread();
            PlayerPrefs.SetUtf8String("first", text);
            PlayerPrefs.SetInt("counter", 1);
            PlayerPrefs.SaveInBackground();
            spent = GC.GetAllocatedBytesForCurrentThread() - before;
            PlayerPrefs.WaitForPendingFlush();
        }
        finally
        {
            // In a finally because the flag is static: a failed assertion would otherwise leave it
            // changed for the tests that run afterwards.
            release.Dispose();
        }

        Assert.Equal(0, spent);
        Restart();
        Assert.Equal(new string('b', 50_000), PlayerPrefs.GetString("first"));
        Assert.Equal(1, PlayerPrefs.GetInt("counter"));
    }

    [Fact]
    public void A_record_growing_to_its_reserved_size_is_saved_without_allocating_while_the_writer_holds_copies()
    {
        PlayerPrefs.SetUtf8String("record", "[]"u8);
        PlayerPrefs.SetInt("counter", -1);
        PlayerPrefs.PrepareBackgroundSave();
        var text = Enumerable.Repeat((byte)'a', 40_000).ToArray();
        long spent = 0;
        int last = 0;
        // The disk is held from the first save on: the room is reserved while the writer holds a copy, and the copies
        // taken meanwhile (one waiting, one taken, in turn) meet the growing record. Then the saves come one at a time.
        using (ReleaseBuildSaves())
        using (var disk = new HeldDisk())
        {
            // This save carries the 2-byte record, so the copy the writer holds was taken before
            // any room was reserved for the larger one.
            PlayerPrefs.SaveInBackground();
            Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));
            PlayerPrefs.ReserveUtf8("record", 40_000);
            for (int i = 0; i < 12; i++)
            {
                // Grows from 1,000 bytes at i = 0 to 34,000 at i = 11, each step longer than the
                // one before and all within the 40,000 reserved.
                last = 1_000 + i * 3_000;
                long before = GC.GetAllocatedBytesForCurrentThread();
                PlayerPrefs.SetUtf8String("record", text.AsSpan(0, last));
                PlayerPrefs.SetInt("counter", i);
                PlayerPrefs.SaveInBackground();
                spent += GC.GetAllocatedBytesForCurrentThread() - before;
                // Rounds 0 to 3 ask for their saves while the disk is held. From here on it is
                // free, and waiting in each round makes the remaining saves go out one by one.
                if (i == 3) disk.Release();
                if (i >= 3) PlayerPrefs.WaitForPendingFlush();
            }
        }

        Assert.Equal(0, spent);
        Restart();
        Assert.Equal(new string('a', last), PlayerPrefs.GetString("record"));
        Assert.Equal(11, PlayerPrefs.GetInt("counter"));
    }

    /// <summary>
    /// Room reserved (a scene's start) while one copy is with a slow disk and the next waits for it: the save after it
    /// hands the waiting copy back, and must not grow it then, on the thread that asks, in a frame of play.
    /// </summary>
    [Fact]
    public void A_copy_waiting_for_a_slow_disk_when_room_is_reserved_is_not_grown_by_the_save_that_replaces_it()
    {
        PlayerPrefs.SetUtf8String("record", "[]"u8);
        PlayerPrefs.SetInt("counter", -1);
        PlayerPrefs.PrepareBackgroundSave();
        var text = Enumerable.Repeat((byte)'c', 40_000).ToArray();
        long spent;
        // The disk is declared last and so disposed first: the writes it lets through on disposal
        // finish while development logging is still off.
        using (ReleaseBuildSaves())
        using (var disk = new HeldDisk())
        {
            PlayerPrefs.SetInt("counter", 0);
            PlayerPrefs.SaveInBackground();
            Assert.True(disk.Reached.Wait(TimeSpan.FromSeconds(10)));
            // With the writer holding the copy with counter 0, this save becomes the waiting copy,
            // made while the record was still 2 bytes long.
            PlayerPrefs.SetInt("counter", 1);
            PlayerPrefs.SaveInBackground();
            PlayerPrefs.ReserveUtf8("record", 40_000);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The text fills the reserved 40,000 bytes exactly. Setting it and asking for the save
            // are both measured, because growth in either would land on the calling thread.
            PlayerPrefs.SetUtf8String("record", text);
            PlayerPrefs.SetInt("counter", 2);
            PlayerPrefs.SaveInBackground();
            spent = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, spent);
        Restart();
        Assert.Equal(new string('c', 40_000), PlayerPrefs.GetString("record"));
        // Counter 2 shows that the newest save reached the disk once the gate opened, and not the
        // waiting one it replaced.
        Assert.Equal(2, PlayerPrefs.GetInt("counter"));
    }

    [Fact]
    public void Absent_keys_and_keys_of_another_kind_give_the_default()
    {
        PlayerPrefs.SetInt("n", 3);
        // The second set changes the kind under the same key, so the 3 is gone: GetInt and
        // GetFloat below return the defaults they are given and do not convert the text.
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
        // Deleting a key that was never set is accepted without an exception.
        PlayerPrefs.DeleteKey("never-there");
        Assert.False(PlayerPrefs.HasKey("drop"));
        // Deletion acts on memory first; this save is what carries it to the file, and the restart
        // proves it.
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

        // Disposed without Restart, which would drop the runtime first and lose the value: here
        // the quit save is the thing under test.
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path);

        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_host_on_another_data_directory_does_not_see_the_previous_values()
    {
        PlayerPrefs.SetInt("coins", 42);
        // Saved before the switch, because the last step expects to find 42 again in this
        // directory.
        PlayerPrefs.Save();

        using var other = new TempDirectory();
        _host.Dispose();
        _host = new HeadlessHost(frameStep: 0.02f, dataDirectory: other.Path);
        Assert.False(PlayerPrefs.HasKey("coins"));

        // And within one runtime, switching the directory switches the store.
        DataDirectory.Set(_dir.Path);
        // No new host here: changing the directory alone has to make the store drop what it loaded
        // and read the other file.
        Assert.Equal(42, PlayerPrefs.GetInt("coins"));
    }

    [Fact]
    public void A_save_keeps_the_previous_good_file_as_the_backup()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        // Taken between the two saves, so it holds n = 1. The backup must match it byte for byte,
        // which a file written anew from the current values would not.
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
        // The failed save leaves the new value in memory although the file still holds 1, which is
        // why the later save can write it without another SetInt.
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
        // Without write permission no temporary file can be created in the directory. Read and
        // execute stay, so the test can still open the main file by name.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        PlayerPrefs.SetInt("n", 2);
        Assert.Throws<PlayerPrefsException>(PlayerPrefs.Save);

        Assert.Equal(before, File.ReadAllBytes(MainFile));
        // Write permission has to return before Dispose runs, as the host may save the pending
        // value there and the directory is then removed.
        File.SetUnixFileMode(_dir.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public static TheoryData<string, byte[]> UnreadableFiles()
    {
        // A sound file with n = 2, cut in half for the truncated case. The test's backup holds 1,
        // so a value salvaged from damaged content would show.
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
            { "a byte that is not UTF-8 in a text", [.. "{\"format\":1,\"values\":{\"n\":{\"string\":\"a"u8, 0xFF, .. "\"}}}"u8] },
            { "a byte that is not UTF-8 in a name", [.. "{\"format\":1,\"values\":{\"n"u8, 0xC3, .. "\":{\"int\":2}}}"u8] },
            { "a lone surrogate escape in a text", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"n\":{\"string\":\"\\ud800\"}}}") },
            { "a lone surrogate escape in a name", Encoding.UTF8.GetBytes("{\"format\":1,\"values\":{\"\\udfff\":{\"int\":2}}}") },
            { "a lone surrogate escape in a name at the top", Encoding.UTF8.GetBytes("{\"\\ud800format\":1,\"values\":{}}") },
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
        // After two saves the main file held 2 and the backup 1. Overwriting the main file leaves
        // the backup as the only source, so the test expects 1; -1 would mean that nothing was
        // loaded.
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
        // Still one file aside: the second start found a sound main file and moved nothing more.
        Assert.Single(_dir.FilesMatching("*.corrupt-*"));
    }

    public static TheoryData<string> ThingsThatAreNotFiles() => new() { "named pipe", "directory", "link to a device" };

    [Theory]
    [MemberData(nameof(ThingsThatAreNotFiles))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Anything_but_a_regular_file_is_moved_aside_without_waiting_on_it(string kind)
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();
        // Frees the name, so that a pipe, a directory or a link can be put where the store expects
        // its file.
        File.Delete(MainFile);
        switch (kind)
        {
            case "named pipe":
                // Opening a pipe for reading waits for a writer that never comes, unless the store refuses to wait.
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", MainFile))
                {
                    Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "mkfifo failed");
                }
                break;
            case "directory":
                // The directory is given content, so the check at the end can tell that it was
                // moved aside whole and not emptied or made anew.
                Directory.CreateDirectory(Path.Combine(MainFile, "inside"));
                break;
            default:
                // This device yields zeros without end, so a store that followed the link and read
                // to the end of the file would never finish.
                File.CreateSymbolicLink(MainFile, "/dev/zero");
                break;
        }

        Restart();
        // The first read loads the file; on a thread of its own, so that a read that blocks fails the test instead of hanging it.
        var load = new Thread(() => PlayerPrefs.HasKey("n")) { IsBackground = true };
        load.Start();
        Assert.True(load.Join(TimeSpan.FromSeconds(10)), $"The start waited on a {kind}.");

        Assert.Equal(1, PlayerPrefs.GetInt("n", -1));
        // Directories are added to the matches because the directory case leaves one behind.
        // Whatever the kind, exactly one thing may lie aside, and the log has to name it.
        var aside = Assert.Single(_dir.FilesMatching(PlayerPrefs.FileName + ".corrupt-*").Concat(Directory.GetDirectories(_dir.Path, "*.corrupt-*")));
        Assert.Contains(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(aside));
        if (kind == "directory") Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        PlayerPrefs.SetInt("n", 3);
        PlayerPrefs.Save();
        Restart();
        Assert.Equal(3, PlayerPrefs.GetInt("n", -1));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_leftover_temporary_file_that_is_a_link_is_never_written_through()
    {
        using var outside = new TempDirectory();
        var target = outside.File("victim");
        File.WriteAllText(target, "someone else's file");
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        // Both temporary names used by a save now lead to the same outside file. Opening either
        // one as it stands would overwrite the target, so the save has to remove the link and
        // create a new file.
        File.CreateSymbolicLink(MainFile + ".tmp", target);
        File.CreateSymbolicLink(BackupFile + ".tmp", target);
        // A link whose target does not exist, moved to a name that merely begins like the
        // temporary one. Writing through it would create "nothing", which is checked below.
        File.CreateSymbolicLink(outside.File("dangling"), outside.File("nothing"));
        File.Move(outside.File("dangling"), _dir.File("prefs.json.tmp.other"));

        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();

        Assert.Equal("someone else's file", File.ReadAllText(target));
        Assert.False(File.Exists(outside.File("nothing")));
        // LinkTarget is null for a regular file, so this shows that neither link was renamed into
        // place as the saved file.
        Assert.Null(new FileInfo(MainFile).LinkTarget);
        Assert.Null(new FileInfo(BackupFile).LinkTarget);
        Restart();
        Assert.Equal(2, PlayerPrefs.GetInt("n"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_main_file_as_a_link_is_read_once_and_then_replaced_by_a_file_of_its_own()
    {
        using var outside = new TempDirectory();
        var target = outside.File("elsewhere.json");
        File.WriteAllText(target, "{\"format\":1,\"values\":{\"n\":{\"int\":7}}}");
        File.CreateSymbolicLink(MainFile, target);
        // The new start makes the store load through the link; a store that had already read the
        // directory would not look again.
        Restart();

        Assert.Equal(7, PlayerPrefs.GetInt("n"));
        PlayerPrefs.SetInt("n", 8);
        PlayerPrefs.Save();

        // The save replaced the link itself and left its target alone: the outside file still says
        // 7 while the store's own file holds 8.
        Assert.Equal("{\"format\":1,\"values\":{\"n\":{\"int\":7}}}", File.ReadAllText(target));
        Assert.Null(new FileInfo(MainFile).LinkTarget);
        Restart();
        Assert.Equal(8, PlayerPrefs.GetInt("n"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void The_data_directory_and_the_saved_files_are_for_their_owner_only()
    {
        // Neither level of this path exists yet, so the store has to create the directory, and
        // with it choose the permissions checked below.
        var fresh = Path.Combine(_dir.Path, "new", "windlark");
        DataDirectory.Set(fresh);
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        // The first save has no earlier file to keep; the second one makes the backup whose mode
        // is checked.
        PlayerPrefs.Save();
        // Read for its side effect: it puts the "device-id" file into the directory, which the
        // last assertion looks at.
        _ = DeviceInfo.UniqueIdentifier;

        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        // The directory needs the execute bit on top of read and write, or its owner could not
        // open the files in it.
        Assert.Equal(ownerOnly | UnixFileMode.UserExecute, File.GetUnixFileMode(fresh));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(fresh, PlayerPrefs.FileName)));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(fresh, PlayerPrefs.BackupFileName)));
        Assert.Equal(ownerOnly, File.GetUnixFileMode(Path.Combine(fresh, "device-id")));
    }

    [Fact]
    public void A_value_the_caller_rejects_comes_from_the_previous_good_copy_which_is_kept()
    {
        PlayerPrefs.SetString("record", "good");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("record", "bad");
        PlayerPrefs.Save();
        // Holds "good" at this point, as the second save moved the first record into the backup;
        // the main file holds "bad".
        var backup = File.ReadAllBytes(BackupFile);
        Restart();

        Assert.Equal("bad", PlayerPrefs.GetString("record"));
        // The file itself is sound and loads normally. It is the caller who finds the text
        // unusable, and the call answers with the backup's text for that key, or null if there is
        // none.
        Assert.Equal("good", PlayerPrefs.RejectLoadedString("record"));
        Assert.Null(PlayerPrefs.RejectLoadedString("absent"));
        PlayerPrefs.SetString("record", "mended");
        PlayerPrefs.Save();

        // The rejected file never became the previous good copy.
        Assert.Equal(backup, File.ReadAllBytes(BackupFile));
        // The main file now holds "mended", which nobody rejected, so this second save may make it
        // the previous good copy.
        PlayerPrefs.Save();
        Restart();
        Assert.Equal("mended", PlayerPrefs.GetString("record"));
        Assert.Contains("mended", File.ReadAllText(BackupFile));
    }

    [Fact]
    public void A_rejected_value_that_was_read_from_the_previous_good_copy_has_nothing_to_fall_back_to()
    {
        PlayerPrefs.SetString("record", "old");
        PlayerPrefs.Save();
        PlayerPrefs.SetString("record", "new");
        PlayerPrefs.Save();
        // Forces the load to come from the backup, so "old" is already the fallback. Rejecting it
        // returns null, because no older copy is left.
        File.WriteAllText(MainFile, "garbage");
        Restart();

        Assert.Equal("old", PlayerPrefs.GetString("record"));
        Assert.Null(PlayerPrefs.RejectLoadedString("record"));
    }

    [Fact]
    public void When_the_backup_is_unreadable_too_both_are_kept_aside_and_the_store_starts_empty()
    {
        PlayerPrefs.SetInt("n", 1);
        PlayerPrefs.Save();
        PlayerPrefs.SetInt("n", 2);
        PlayerPrefs.Save();
        // Each file is damaged in its own way, zeros in one and JSON cut short in the other. Each
        // must be set aside once under its own name before the store gives up and starts empty.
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

        // The backup is one save behind, so the value is 1 and not 2; the log line is how a person
        // learns that the main file was gone.
        Assert.Equal(1, PlayerPrefs.GetInt("n"));
        Assert.True(_host.LogLines.Contains("missing"));
    }

    /// <summary>
    /// Saves as a release build makes them, until disposed: the test host keeps every log line in a list that grows,
    /// and a development build logs a line per save.
    /// </summary>
    private static DevelopmentFlag ReleaseBuildSaves() => new(Application.IsDevelopmentBuild);

    /// <summary>
    /// The store's disk held at the temporary file's creation until released; disposing releases it, lets the writes
    /// finish and puts the real disk back.
    /// </summary>
    private sealed class HeldDisk : IDisposable
    {
        /// <summary>
        /// In a save this step comes after the backup has been written, so while the disk is held
        /// the main file still has its old content.
        /// </summary>
        private readonly GatedFileSystem _disk = new("create prefs.json.tmp");

        /// <summary>
        /// The store's disk is static, so saves asked for after this point go through the gate
        /// until Dispose puts the real one back.
        /// </summary>
        public HeldDisk() => PlayerPrefs.Files = _disk;

        /// <summary>Set when the writer reaches the held step.</summary>
        public ManualResetEventSlim Reached => _disk.Reached;

        /// <summary>
        /// May run twice, since a test can release the disk early and Dispose then does it again.
        /// </summary>
        public void Release() => _disk.Released.Set();

        public void Dispose()
        {
            Release();
            // Has to follow the release: the writer stands at the gate, and waiting for it first
            // would block. The real disk returns only after the pending writes are through.
            PlayerPrefs.WaitForPendingFlush();
            PlayerPrefs.Files = LocalFileSystem.Instance;
        }
    }

    /// <summary>
    /// Switches development mode off for as long as it lives. The caller reads the current value
    /// before the constructor clears it, so Dispose can put back what was there.
    /// </summary>
    private sealed class DevelopmentFlag : IDisposable
    {
        private readonly bool _was;

        public DevelopmentFlag(bool was)
        {
            _was = was;
            Application.IsDevelopmentBuild = false;
        }

        public void Dispose() => Application.IsDevelopmentBuild = _was;
    }
}
