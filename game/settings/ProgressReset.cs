using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Infrastructure;

/// <summary>
/// "Reset progress": the stored profile is copied to a backup file in the data directory (never deleted, never
/// overwritten), then the profile starts afresh. Nothing is reset when the backup cannot be written.
/// </summary>
public static class ProgressReset
{
    public const string BackupPrefix = "profile-backup-";

    /// <summary>Backs up and resets; the backup's path, or null when it could not be written (the profile is then kept).</summary>
    public static string? Run()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        // What the player has now is what the backup keeps, saved or not.
        repository.Save(force: true);
        var record = PlayerPrefs.GetString(UserInfoRepository.PersistenceKey);
        var path = WriteBackup(record);
        if (path is null) return null;
        PlayerPrefs.DeleteKey(UserInfoRepository.PersistenceKey);
        // A refusal of the disk is logged by the store and retried at the next save.
        PlayerPrefs.SaveInBackground();
        repository.Reset();
        Log.Info($"Progress reset; the old profile is kept in {path}.");
        return path;
    }

    private static string? WriteBackup(string record)
    {
        try
        {
            var directory = DataDirectory.Path;
            for (int n = 1; n < 10_000; n++)
            {
                var path = Path.Combine(directory, $"{BackupPrefix}{n}.json");
                try
                {
                    using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write);
                    using var writer = new StreamWriter(file);
                    writer.Write(record);
                    writer.Flush();
                    file.Flush(flushToDisk: true);
                    return path;
                }
                catch (IOException) when (File.Exists(path))
                {
                    // An earlier backup: the next number.
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The profile could not be backed up, so progress was not reset: {e.Message}");
        }
        return null;
    }
}
