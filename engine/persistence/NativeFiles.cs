using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Windlark.Engine;

/// <summary>
/// The few file calls .NET has no managed form of, on Linux: syncing a directory, so that a rename survives a power
/// cut, and opening a file without blocking, so that a pipe or a device put where a save file belongs is refused
/// instead of waited on.
/// </summary>
internal static partial class NativeFiles
{
    private const int ORdOnly = 0;
    private const int ONonBlock = 0x800;
    private const int OCloExec = 0x80000;
    private const int AtEmptyPath = 0x1000;
    private const uint StatxType = 0x1;
    private const int StatxModeOffset = 0x1C;
    private const int StatxSize = 256;
    private const int ENoEnt = 2;
    private const int ENotDir = 20;
    private const int EAccess = 13;

    private static bool s_unavailable;

    /// <summary>Best effort: false when the platform has no such call or it failed; callers carry on either way.</summary>
    public static bool TrySyncDirectory(string directory)
    {
        if (!OperatingSystem.IsLinux() || s_unavailable) return false;
        try
        {
            int fd = open(directory, ORdOnly | OCloExec);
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

    /// <summary>Reads a regular file; false when this platform has no such reader (the caller then reads it its own way).</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="IOException">It is not a regular file, too large, or unreadable.</exception>
    public static bool TryReadRegularFile(string path, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        if (!OperatingSystem.IsLinux() || s_unavailable) return false;
        int fd;
        try
        {
            fd = open(path, ORdOnly | ONonBlock | OCloExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
        if (fd < 0)
        {
            int error = Marshal.GetLastPInvokeError();
            var message = Marshal.GetPInvokeErrorMessage(error);
            if (error is ENoEnt or ENotDir) throw new FileNotFoundException(message, path);
            if (error == EAccess) throw new UnauthorizedAccessException(message);
            throw new IOException(message);
        }
        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        int type;
        try
        {
            type = FileType(fd);
        }
        catch (EntryPointNotFoundException)
        {
            s_unavailable = true;
            return false;
        }
        if (type != 0x8000) throw new IOException($"it is {Describe(type)}, not a regular file");
        long length = RandomAccess.GetLength(handle);
        if (length > maxBytes) throw new IOException($"it is {length} bytes long, larger than such a file can be");
        var buffer = new byte[length];
        int read = 0;
        while (read < buffer.Length)
        {
            int n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        bytes = read == buffer.Length ? buffer : buffer[..read];
        return true;
    }

    /// <returns>The S_IFMT bits of the open file's mode, or -1 when they could not be read.</returns>
    private static unsafe int FileType(int fd)
    {
        byte* buffer = stackalloc byte[StatxSize];
        if (statx(fd, "", AtEmptyPath, StatxType, buffer) != 0) return -1;
        return *(ushort*)(buffer + StatxModeOffset) & 0xF000;
    }

    private static string Describe(int type) => type switch
    {
        0x4000 => "a directory",
        0x1000 => "a named pipe",
        0x2000 => "a character device",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "of an unknown kind",
    };

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int close(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static unsafe partial int statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
