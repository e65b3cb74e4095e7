using System.Runtime.InteropServices;

namespace Windlark.Engine;

/// <summary>
/// Makes a rename durable: on Linux the new directory entry only survives a power cut once the
/// directory itself has been synced, which .NET offers no managed call for.
/// </summary>
internal static partial class NativeFileSync
{
    private const int ORdOnly = 0;

    private static bool s_unavailable;

    /// <summary>Best effort: false when the platform has no such call or it failed; callers carry on either way.</summary>
    public static bool TrySyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() || s_unavailable) return false;
        try
        {
            int fd = open(directory, ORdOnly);
            if (fd < 0) return false;
            try
            {
                return fsync(fd) == 0;
            }
            finally
            {
                _ = close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);
}
