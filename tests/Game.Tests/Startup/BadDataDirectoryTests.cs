/*
 * Starts the real game program on a prepared data directory and checks what it continues, keeps
 * and writes. Each entry in s_cases pairs a way to arrange the directory with the outcome
 * expected; the one theory takes a case by name, arranges it, takes a snapshot, runs the process
 * and compares. The snapshot must come between arranging and running, since it is the measure of
 * what was lost or altered. A second directory beside the data holds link targets, to show that
 * nothing is written through a link. Refused and unsaved starts return early, because no new save
 * can be examined there.
 */
using System.Text;
using TessaCommon.Domain;
using Xunit;

namespace Windlark.Game.Tests.Startup;

/// <summary>
/// The game started for real (its own program, headless, one tap) on data directories damaged or planted in every
/// way we know of. Each must start, or stop with one clear line; lose no file; move a bad file aside whole and name
/// it; continue the profile a player would expect; and write afterwards exactly the format it always writes.
/// </summary>
public sealed class BadDataDirectoryTests : IDisposable
{
    private const string Prefs = "prefs.json";
    private const string Backup = "prefs.json.bak";
    private const string Key = UserInfoRepository.PersistenceKey;

    /// <summary>
    /// Main and Previous differ in several values, so the record found afterwards tells which of
    /// the two files was continued.
    /// </summary>
    private static readonly Profile Main = new(4, 9, 123.5f, 2, 3, 1, 210.5f);
    private static readonly Profile Previous = new(3, 7, 40.25f, 2, 2, 1, 180);

    /// <summary>
    /// One unique folder holds both the data and the outside directory, so a single recursive
    /// delete clears up after any case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));
    private readonly string _outside;

    public BadDataDirectoryTests()
    {
        DataPath = Path.Combine(_root, "data");
        _outside = Path.Combine(_root, "outside");
        Directory.CreateDirectory(DataPath);
        Directory.CreateDirectory(_outside);
    }

    private string DataPath { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>What a start on the directory must come to.</summary>
    private enum Continues
    {
        /// <summary>
        /// The profile in prefs.json, advanced by the one attempt the run plays.
        /// </summary>
        MainProfile,
        /// <summary>
        /// The profile in prefs.json.bak, used when the main file or its record cannot be.
        /// </summary>
        BackupProfile,
        /// <summary>
        /// A fresh profile, when neither file offers a usable record.
        /// </summary>
        NewProfile,
        /// <summary>A one-line error and exit code 2; nothing touched.</summary>
        Refuses,
        /// <summary>The main profile, but no save can reach the disk: the game goes on, says so once, writes nothing.</summary>
        MainProfileUnsaved,
    }

    /// <summary>
    /// MovedAside lists the files that must be renamed as corrupt, and no others may be.
    /// KeepsRecord means the file itself was readable and only its record was refused, so the
    /// record is kept under a key of its own. MainProfile replaces Main as the expected profile
    /// where a case stores a changed one.
    /// </summary>
    private sealed record Case(Continues Continues, string[] MovedAside, Action<BadDataDirectoryTests> Arrange, bool KeepsRecord = false, bool ViaEnvironment = false, Profile? MainProfile = null);

    /// <summary>
    /// The exact bytes of a well-formed preference file holding this profile's record, also used as
    /// raw material for the damaged ones.
    /// </summary>
    private static byte[] Sound(Profile p) => PrefsFileText.Of((Key, p.Record));

    /// <summary>
    /// Encodes the text as it stands; no key is added to it.
    /// </summary>
    private static byte[] WithKey(string json) => Encoding.UTF8.GetBytes(json);

    private void Put(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(DataPath, name), bytes);

    /// <summary>
    /// Pairs the file under test with a sound backup of a different profile, so falling back is
    /// visible in the result.
    /// </summary>
    private void PutBoth(byte[] main)
    {
        Put(Prefs, main);
        Put(Backup, Sound(Previous));
    }

    /// <summary>
    /// The names double as test names, and the arrangements run later on the test's own instance,
    /// passed in as t. Damage to the file as a whole, such as cutting it to 40 bytes, expects the
    /// file in MovedAside. A well-formed file with a refused record, such as level -1, expects an
    /// empty list and KeepsRecord instead.
    /// </summary>
    private static readonly Dictionary<string, Case> s_cases = new()
    {
        ["sound files"] = new(Continues.MainProfile, [], t => t.PutBoth(Sound(Main))),
        ["no files at all"] = new(Continues.NewProfile, [], _ => { }),
        ["only the backup"] = new(Continues.BackupProfile, [], t => t.Put(Backup, Sound(Previous))),
        ["empty"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth([])),
        ["zero-filled"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(new byte[4096])),
        ["truncated"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(Sound(Main)[..40])),
        ["garbage"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(Garbage())),
        ["wrong shape"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(WithKey("[1,2,3]"))),
        ["trailing data"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth([.. Sound(Main), .. "{}"u8])),
        ["unknown format"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(WithKey("{\"format\":2,\"values\":{}}"))),
        ["deep nesting"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(WithKey("{\"format\":1,\"values\":{\"x\":" + new string('[', 100_000) + new string(']', 100_000) + "}}"))),
        ["huge"] = new(Continues.BackupProfile, [Prefs], t => t.PutHuge()),
        ["byte-order mark"] = new(Continues.MainProfile, [], t => t.PutBoth([0xEF, 0xBB, 0xBF, .. Sound(Main)])),
        ["invalid UTF-8 in a text"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth([.. "{\"format\":1,\"values\":{\"n\":{\"string\":\""u8, 0xC0, 0xAF, .. "\"}}}"u8])),
        ["invalid UTF-8 in a name"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth([.. "{\"format\":1,\"values\":{\"n"u8, 0xFE, .. "\":{\"int\":1}}}"u8])),
        ["lone surrogate escape in a top-level name"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(WithKey("{\"\\udfffformat\":1,\"values\":{}}"))),
        ["lone surrogate escape"] = new(Continues.BackupProfile, [Prefs], t => t.PutBoth(WithKey("{\"format\":1,\"values\":{\"n\":{\"string\":\"\\ud800\"}}}"))),
        ["out-of-range record, no backup"] = new(Continues.NewProfile, [], t => t.Put(Prefs, Sound(Main with { Level = -1 })), KeepsRecord: true),
        ["out-of-range record, good backup"] = new(Continues.BackupProfile, [], t => t.PutBoth(Sound(Main with { Level = -1 })), KeepsRecord: true),
        ["mistyped record, good backup"] = new(Continues.BackupProfile, [], t => t.PutBoth(PrefsFileText.Of((Key, Main.Record.Replace("\"_coin\":123.5", "\"_coin\":\"100\"")))), KeepsRecord: true),
        ["both files bad"] = new(Continues.NewProfile, [Prefs, Backup], t =>
        {
            // The two files are damaged in different ways, random bytes and a cut after 30 bytes,
            // and both must be moved aside.
            t.Put(Prefs, Garbage());
            t.Put(Backup, Sound(Previous)[..30]);
        }),
        ["symlinked main file"] = new(Continues.MainProfile, [], t => t.LinkMainOutside()),
        ["temporary files are links"] = new(Continues.MainProfile, [], t => t.PlantTemporaryLinks()),
        ["named pipe"] = new(Continues.BackupProfile, [Prefs], t => t.PutPipe()),
        ["directory named prefs.json"] = new(Continues.BackupProfile, [Prefs], t =>
        {
            // The inner directory is looked for again after the run, to show that the whole tree
            // was moved.
            Directory.CreateDirectory(Path.Combine(t.DataPath, Prefs, "inside"));
            t.Put(Backup, Sound(Previous));
        }),
        ["saves cannot reach the disk"] = new(Continues.MainProfileUnsaved, [], t =>
        {
            t.PutBoth(Sound(Main));
            // A directory with something in it takes the name of the temporary file, so it can be
            // neither opened for writing nor removed by a plain delete.
            Directory.CreateDirectory(Path.Combine(t.DataPath, Prefs + ".tmp", "in-the-way"));
        }),
        ["play count at its maximum"] = new(Continues.MainProfile, [], t => t.PutBoth(Sound(Main with { PlayCount = int.MaxValue })), MainProfile: Main with { PlayCount = int.MaxValue }),
        ["data directory is a file"] = new(Continues.Refuses, [], t => t.ReplaceDataDirectoryWithFile()),
        ["data directory from the environment is a file"] = new(Continues.Refuses, [], t => t.ReplaceDataDirectoryWithFile(), ViaEnvironment: true),
    };

    /// <summary>
    /// Hands over only the names, since a case holds a delegate; the test looks the rest up in
    /// s_cases.
    /// </summary>
    public static TheoryData<string> Cases() => new(s_cases.Keys);

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_starts_on_it_loses_nothing_and_continues_the_expected_profile(string name)
    {
        var c = s_cases[name];
        c.Arrange(this);
        var before = Snapshot();

        // Thirty frames with one press and release are enough to start an attempt and cause a
        // save. The directory is named either by argument or by environment variable, never both,
        // so each route is tested alone.
        var run = GameProcess.Run(
            c.ViaEnvironment
                ? ["--headless", "--frames", "30", "--pointer", "0.1:down,0.2:up"]
                : ["--headless", "--data-dir", DataPath, "--frames", "30", "--pointer", "0.1:down,0.2:up"],
            c.ViaEnvironment ? new Dictionary<string, string> { ["WINDLARK_DATA_DIR"] = DataPath } : null,
            TimeSpan.FromSeconds(60));
        var log = run.Output + run.Errors;

        // Checked first, because the exit code says nothing useful about a process that hung.
        Assert.False(run.TimedOut, $"The start hung. {log}");
        if (c.Continues == Continues.Refuses)
        {
            Assert.Equal(2, run.ExitCode);
            // Exactly one line that is not empty, so a stack trace would fail.
            var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(DataPath, line);
            Assert.Equal("", run.Output);
            // The empty name is how Snapshot stores a data path that is itself a file; its bytes
            // must be unchanged.
            Assert.Equal(before[""], File.ReadAllBytes(DataPath));
            return;
        }
        Assert.True(run.ExitCode == 0, $"Exit code {run.ExitCode}. {log}");
        Assert.Contains("Scene loaded", run.Output);

        // Every bad file is kept beside, whole, under a name the log gives.
        foreach (var bad in c.MovedAside)
        {
            var aside = Assert.Single(Directory.GetFileSystemEntries(DataPath, bad + ".corrupt-*"));
            Assert.Contains(aside, log);
            // The lookup guards the read: a pipe is left out of the snapshot, so it is never
            // opened here, which would block. A directory is not a file and is checked on the next
            // line.
            if (File.Exists(aside) && before.TryGetValue(bad, out var original)) Assert.Equal(original, File.ReadAllBytes(aside));
            if (Directory.Exists(aside)) Assert.True(Directory.Exists(Path.Combine(aside, "inside")));
        }
        // Catches files moved aside without need: a sound start must leave none, and two bad files
        // exactly two.
        Assert.Equal(c.MovedAside.Length, Directory.GetFileSystemEntries(DataPath, "*.corrupt-*").Length);
        // Nothing outside the data directory is touched, whatever links were planted in it.
        Assert.Equal(before.Where(p => p.Key.StartsWith("outside/", StringComparison.Ordinal)), Snapshot().Where(p => p.Key.StartsWith("outside/", StringComparison.Ordinal)));

        // Refusals have returned above, so the last arm is reached only for a new profile.
        var expected = c.Continues switch
        {
            Continues.MainProfile or Continues.MainProfileUnsaved => c.MainProfile ?? Main,
            Continues.BackupProfile => Previous,
            _ => Profile.New,
        };
        var main = File.ReadAllBytes(Path.Combine(DataPath, Prefs));
        if (c.Continues == Continues.MainProfileUnsaved)
        {
            // With saving blocked, the main file must keep its old bytes, not a half-written save.
            Assert.Equal(before[Prefs], main);
            Assert.Single(run.Errors.Split('\n'), l => l.Contains("could not be saved"));
            Assert.Contains(DataPath, run.Errors);
            return;
        }

        // Written afterwards in exactly the one format: the profile one attempt on, and any record kept aside.
        var strings = PrefsFileText.Strings(main);
        // Reads the strings out and writes them again in the standard format. Equal bytes mean
        // that nothing beyond those strings, not even different spacing, is in the file.
        Assert.Equal(PrefsFileText.Of(strings), main);
        Assert.Equal(expected.AfterOneAttempt().Record, strings[Key]);
        if (c.KeepsRecord)
        {
            // The refused record must survive as the same text, so that nothing the player had is
            // lost.
            Assert.Equal(PrefsFileText.Strings(before[Prefs])[Key], strings[UserInfoRepository.CorruptRecordKey]);
            Assert.Contains(UserInfoRepository.CorruptRecordKey, run.Errors);
        }
        else
        {
            // Matches by prefix, so a key with something added after the corrupt key's name is
            // found too.
            Assert.DoesNotContain(strings.Keys, k => k.StartsWith(UserInfoRepository.CorruptRecordKey, StringComparison.Ordinal));
        }
        // The previous good copy only ever holds records that were read as sound.
        var backup = Path.Combine(DataPath, Backup);
        // A backup need not exist, for instance after a start with no files. If it does, it must
        // hold the continued profile before or after the attempt, or the earlier backup.
        if (File.Exists(backup))
        {
            var kept = PrefsFileText.Strings(File.ReadAllBytes(backup))[Key];
            Assert.Contains(kept, new[] { expected.Record, expected.AfterOneAttempt().Record, Previous.Record });
        }
    }

    /// <summary>Every file under the test's folder by relative path ("" for a data directory that is a file), with its bytes.</summary>
    private Dictionary<string, byte[]> Snapshot()
    {
        // Names are compared exactly, by character code, so files that differ only in case stay
        // separate.
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        if (File.Exists(DataPath)) files[""] = File.ReadAllBytes(DataPath);
        // Only files directly in the two directories are read; subdirectories are not entered.
        foreach (var dir in new[] { DataPath, _outside })
        {
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.GetFiles(dir))
            {
                var info = new FileInfo(path);
                // A link is skipped because its target in the outside directory is recorded under
                // its own name.
                if (info.LinkTarget is not null || IsPlantedPipe(info.Name)) continue;
                // The prefix keeps equal file names apart and lets the test compare just the
                // outside files.
                var name = dir == _outside ? "outside/" + info.Name : info.Name;
                files[name] = File.ReadAllBytes(path);
            }
        }
        return files;
    }

    /// <summary>
    /// Set by PutPipe and read by IsPlantedPipe, which also covers the pipe's name after it has
    /// been moved aside.
    /// </summary>
    private bool _plantedPipe;

    /// <summary>Reading a pipe would wait for ever, and nothing tells it from a file short of opening it: the test remembers it.</summary>
    private bool IsPlantedPipe(string name) => _plantedPipe && (name == Prefs || name.StartsWith(Prefs + ".corrupt-", StringComparison.Ordinal));

    private static byte[] Garbage()
    {
        var bytes = new byte[3000];
        // The fixed seed gives the same bytes on every run, so a failure can be repeated.
        new Random(8).NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// Setting the length makes a file of 70 MiB, 73,400,320 bytes, without building that array in
    /// memory as PutBoth would need.
    /// </summary>
    private void PutHuge()
    {
        // Beyond any real preference file: read no further than its size.
        using (var f = File.Create(Path.Combine(DataPath, Prefs))) f.SetLength(70L * 1024 * 1024);
        Put(Backup, Sound(Previous));
    }

    private void PutPipe()
    {
        var path = Path.Combine(DataPath, Prefs);
        // The platform library has no call for making a pipe, so the system's mkfifo is run; the
        // case needs that command.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
        {
            // The wait comes first because ExitCode throws while the process is still running.
            Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "mkfifo failed");
        }
        // Must be set before the snapshot is taken, or the snapshot would try to read the pipe and
        // hang.
        _plantedPipe = true;
        Put(Backup, Sound(Previous));
    }

    /// <summary>
    /// No backup is written, so the expected profile can only come through the link.
    /// </summary>
    private void LinkMainOutside()
    {
        var target = Path.Combine(_outside, "elsewhere.json");
        File.WriteAllBytes(target, Sound(Main));
        File.CreateSymbolicLink(Path.Combine(DataPath, Prefs), target);
    }

    private void PlantTemporaryLinks()
    {
        PutBoth(Sound(Main));
        var victim = Path.Combine(_outside, "victim");
        File.WriteAllText(victim, "not the game's");
        // Both temporary names lead to the same outside file. A save that wrote through either
        // link would change its text, and the comparison of outside files would show it.
        File.CreateSymbolicLink(Path.Combine(DataPath, Prefs + ".tmp"), victim);
        File.CreateSymbolicLink(Path.Combine(DataPath, Backup + ".tmp"), victim);
    }

    private void ReplaceDataDirectoryWithFile()
    {
        // A plain delete is enough, as nothing has been put in the directory yet. It must go
        // first, because a file cannot be created under a name a directory holds.
        Directory.Delete(DataPath);
        File.WriteAllText(DataPath, "a file where the data directory should be");
    }
}
