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
        DataDirectory.Set(_a.Path);
        var again = DeviceInfo.UniqueIdentifier;

        Assert.Matches("^[0-9a-f]{64}$", first);
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
        var stored = Assert.Single(_a.FilesMatching("device-id"));
        var secret = Convert.FromHexString(File.ReadAllText(stored).Trim());
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(secret)), first);
        Assert.DoesNotContain(first, File.ReadAllText(stored));
    }

    [Fact]
    public void A_damaged_identifier_file_is_kept_aside_and_replaced()
    {
        File.WriteAllText(_a.File("device-id"), "not hex at all");
        DataDirectory.Set(_a.Path);

        Assert.Matches("^[0-9a-f]{64}$", DeviceInfo.UniqueIdentifier);
        Assert.Single(_a.FilesMatching("device-id.corrupt-*"));
    }
}
