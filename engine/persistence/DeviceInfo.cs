using System.Security.Cryptography;

namespace Windlark.Engine;

/// <summary>Facts about this installation that game services may report.</summary>
public static class DeviceInfo
{
    private const string FileName = "device-id";

    private static string? s_directory;
    private static string? s_identifier;

    /// <summary>
    /// Stable for this installation (its data directory) and says nothing about the machine: the SHA-256, in hex,
    /// of a random value made on first use and kept in the data directory.
    /// </summary>
    public static string UniqueIdentifier
    {
        get
        {
            var directory = DataDirectory.Path;
            if (s_identifier is null || !string.Equals(directory, s_directory, StringComparison.Ordinal))
            {
                s_identifier = Convert.ToHexStringLower(SHA256.HashData(ReadOrCreateSecret(directory)));
                s_directory = directory;
            }
            return s_identifier;
        }
    }

    private static byte[] ReadOrCreateSecret(string directory)
    {
        var path = Path.Combine(directory, FileName);
        var files = LocalFileSystem.Instance;
        try
        {
            var text = System.Text.Encoding.ASCII.GetString(files.ReadFile(path, 1024)).Trim();
            if (text.Length == 64 && IsHex(text)) return Convert.FromHexString(text);
            DurableFile.MoveAside(files, path, "not a device identifier");
        }
        catch (FileNotFoundException)
        {
            // First use.
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DurableFile.MoveAside(files, path, e.Message);
        }
        var secret = RandomNumberGenerator.GetBytes(32);
        try
        {
            // Owner-only like every file written this way: the value identifies this installation.
            DurableFile.WriteAtomically(files, path, System.Text.Encoding.ASCII.GetBytes(Convert.ToHexStringLower(secret)));
            DurableFile.SyncDirectory(files, directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Still usable for this run; it just won't be the same next time.
            Log.Error($"Device identifier could not be stored in {path}: {e.Message}");
        }
        return secret;
    }

    private static bool IsHex(string text)
    {
        foreach (var c in text)
        {
            if (!char.IsAsciiHexDigit(c)) return false;
        }
        return true;
    }
}
