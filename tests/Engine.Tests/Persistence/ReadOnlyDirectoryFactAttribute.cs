using Xunit;

namespace Windlark.Engine.Tests.Persistence;

/// <summary>
/// A fact that needs a directory the process cannot write to. Skipped where taking the write bits away
/// changes nothing (running as root, or on Windows), found out by trying to write into such a directory.
/// </summary>
public sealed class ReadOnlyDirectoryFactAttribute : FactAttribute
{
    private static readonly string? s_skipReason = FindSkipReason();

    public ReadOnlyDirectoryFactAttribute()
    {
        if (s_skipReason is not null) Skip = s_skipReason;
    }

    private static string? FindSkipReason()
    {
        if (OperatingSystem.IsWindows()) return "Unix file modes are needed to make a directory read-only.";
        using var dir = new TempDirectory();
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            File.WriteAllText(dir.File("probe"), "x");
            return "This user can write into read-only directories (root), so a failed write cannot be provoked this way.";
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
