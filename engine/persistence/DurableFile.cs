namespace Windlark.Engine;

/// <summary>
/// Whole-file writes that never leave a half-written file behind, and the moving aside of files that
/// can't be read so that nothing a player saved is ever deleted by the engine.
/// </summary>
internal static class DurableFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to a new temporary file beside <paramref name="path"/>, flushes it to the disk and
    /// renames it over <paramref name="path"/>. On failure <paramref name="path"/> is untouched and the temporary file
    /// removed. The caller syncs the directory once its renames are done.
    /// </summary>
    public static void WriteAtomically(IFileSystem files, string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + ".tmp";
        // A leftover from a crash, or a link planted there: the temporary file is only ever one made here and now,
        // so nothing is written through a link to a file outside the directory.
        files.Delete(temporary);
        try
        {
            using (var stream = files.CreateNew(temporary))
            {
                files.Write(stream, bytes);
                // The data must be on the disk before the rename publishes it, or a crash could publish an empty file.
                files.Flush(stream);
            }
            files.Replace(temporary, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(files, temporary);
            throw;
        }
    }

    /// <summary>Best effort: a failure means only that the last renames might not survive a power cut, so it is logged, not thrown.</summary>
    public static void SyncDirectory(IFileSystem files, string directory)
    {
        try
        {
            files.SyncDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The directory {directory} could not be synced to the disk: {e.Message}");
        }
    }

    /// <summary>Renames an unreadable file to <c>name.corrupt-UTC timestamp</c>; returns the new path, or null when even that failed.</summary>
    public static string? MoveAside(IFileSystem files, string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        for (int n = 2; files.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            files.MoveAside(path, target);
            Log.Error($"{path} could not be read ({reason}); kept it as {target}.");
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({reason}) and could not be moved aside either: {e.Message}");
            return null;
        }
    }

    private static void TryDelete(IFileSystem files, string path)
    {
        try
        {
            files.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The leftover is harmless: the next write removes it first.
        }
    }
}
