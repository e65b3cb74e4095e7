/*
 * Checks that the device identifier belongs to the data directory in use and survives a damaged
 * file. The identifier is the lowercase hex SHA-256 of random bytes, which are themselves stored
 * as hex in a "device-id" file. DataDirectory is static, so a test picks an installation by
 * setting the directory and then reading DeviceInfo.UniqueIdentifier.
 */
using System.Security.Cryptography;
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

public sealed class DeviceInfoTests : IDisposable
{
    private readonly TempDirectory _a = new();
    private readonly TempDirectory _b = new();

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
    }

    [Fact]
    public void The_identifier_is_stable_per_installation_and_is_a_hash_of_a_stored_random_value()
    {
        DataDirectory.Set(_a.Path);
        var first = DeviceInfo.UniqueIdentifier;
        DataDirectory.Set(_b.Path);
        var other = DeviceInfo.UniqueIdentifier;
        // Going back to the first directory shows that the value follows the directory and is not
        // drawn anew.
        DataDirectory.Set(_a.Path);
        var again = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        var stored = Assert.Single(_a.FilesMatching("device-id"));
        var secret = Convert.FromHexString(File.ReadAllText(stored).Trim());
        // The hash is taken over the decoded bytes, not over the hex text in the file.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(secret)), first);
        Assert.DoesNotContain(first, File.ReadAllText(stored));
    }

    public static TheoryData<string> DamagedIdentifiers() => new() { "not hex", "too short", "named pipe", "directory" };

    [Theory]
    [MemberData(nameof(DamagedIdentifiers))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_damaged_identifier_file_is_kept_aside_and_replaced_without_waiting_on_it(string kind)
    {
        var path = _a.File("device-id");
        switch (kind)
        {
            case "not hex":
                File.WriteAllText(path, new string('z', 64));
                break;
            case "too short":
                File.WriteAllText(path, "abc123");
                break;
            case "named pipe":
                using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", path))
                {
                    // ExitCode throws while the process is still running, so the wait has to come
                    // first in the condition.
                    Assert.True(mkfifo.WaitForExit(5000) && mkfifo.ExitCode == 0, "mkfifo failed");
                }
                break;
            default:
                Directory.CreateDirectory(path);
                break;
        }
        // Set only after the damage is in place, so the first read of this directory meets it.
        DataDirectory.Set(_a.Path);

        string? identifier = null;
        // On a thread of its own, so that a read that waits on the pipe fails the test instead of hanging it.
        var read = new Thread(() => identifier = DeviceInfo.UniqueIdentifier) { IsBackground = true };
        read.Start();
        Assert.True(read.Join(TimeSpan.FromSeconds(10)), $"Reading the identifier waited on a {kind}.");

        Assert.Matches("^[0-9a-f]{64}$", identifier);
        // Looks for file system entries and not just files, because the item moved aside may be a
        // directory.
        Assert.Single(Directory.GetFileSystemEntries(_a.Path, "device-id.corrupt-*"));
        // File.Exists is false for a directory, so in that case this also proves that a regular
        // file has taken its place.
        Assert.True(File.Exists(path));
    }
}
