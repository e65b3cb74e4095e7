namespace Windlark.Engine;

/// <summary>
/// The file-system calls of the stores that keep the player's data, in one place so that a test can make any one of
/// them fail, once or for good, or stop dead as a crash would.
/// </summary>
internal interface IFileSystem
{
    /// <summary>The whole content of a regular file (or of a link to one). Never blocks on a pipe or a device.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there, or a link that leads nowhere.</exception>
    /// <exception cref="IOException">What is there is not a regular file, is larger than <paramref name="maxBytes"/>, or could not be read.</exception>
    byte[] ReadFile(string path, int maxBytes);

    /// <summary>A new file, readable and writable by its owner only; fails when anything, even a link, is already there.</summary>
    Stream CreateNew(string path);

    void Write(Stream stream, ReadOnlySpan<byte> bytes);

    /// <summary>Pushes what was written through to the disk.</summary>
    void Flush(Stream stream);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames whatever is at <paramref name="source"/> (file, link, directory, pipe) to a name that is free.</summary>
    void MoveAside(string source, string destination);

    /// <summary>Removes a file or a link (not what it points to); nothing there is no error, a directory there is.</summary>
    void Delete(string path);

    /// <summary>Whether anything at all, even a link that leads nowhere, is at <paramref name="path"/>.</summary>
    bool Exists(string path);

    /// <summary>Makes the renames in <paramref name="directory"/> survive a power cut, where the platform can.</summary>
    void SyncDirectory(string directory);
}
