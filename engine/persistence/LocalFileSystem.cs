/*
 * Carries out the file calls of IFileSystem on the actual disk, mostly through .NET's own methods;
 * reading tries NativeFiles first, and syncing a directory goes there alone. It holds no state, so
 * one shared instance is enough. DurableFile calls CreateNew, Write, Flush and Replace in that
 * order to publish a complete file.
 */
namespace Windlark.Engine;

/// <summary>The real disk.</summary>
internal sealed class LocalFileSystem : IFileSystem
{
    public static LocalFileSystem Instance { get; } = new();

    private LocalFileSystem()
    {
    }

    public byte[] ReadFile(string path, int maxBytes)
    {
        // Only a false result leads to the managed path below; an exception from the native
        // reader, as for a missing file, goes straight to the caller.
        if (NativeFiles.TryReadRegularFile(path, maxBytes, out var bytes)) return bytes;
        // Where the native reader is not available: a directory is refused here, a pipe could still block.
        if (Directory.Exists(path)) throw new IOException("it is a directory, not a file");
        var length = new FileInfo(path).Length;
        if (length > maxBytes) throw new IOException($"it is {length} bytes long, larger than such a file can be");
        return File.ReadAllBytes(path);
    }

    public Stream CreateNew(string path)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.Write,
            Share = FileShare.None,
            // Unbuffered, so that what a write call was given is what reaches the file, crash or not.
            BufferSize = 0,
        };
        // Setting this property throws on Windows, hence the check.
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    public void Write(Stream stream, ReadOnlySpan<byte> bytes) => stream.Write(bytes);

    public void Flush(Stream stream)
    {
        // A plain Flush would leave the data in the system's cache, where a power cut can lose it.
        if (stream is FileStream file) file.Flush(flushToDisk: true);
        else stream.Flush();
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveAside(string source, string destination)
    {
        // Directory.Exists follows links, so LinkTarget tells a real directory from a link to one.
        if (Directory.Exists(source) && new DirectoryInfo(source).LinkTarget is null) Directory.Move(source, destination);
        else File.Move(source, destination, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    /// <summary>
    /// The first two tests miss a link that leads nowhere; LinkTarget reads the link itself.
    /// </summary>
    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || new FileInfo(path).LinkTarget is not null;

    public void SyncDirectory(string directory) => NativeFiles.TrySyncDirectory(directory);
}
