using TessaCommon.Domain;
using Windlark.Engine;

namespace Windlark.Game.Tests.Progress;

/// <summary>
/// A headless host on a fresh data directory, with the profile's application-wide state forgotten, and a way to
/// start the application again on the same directory.
/// </summary>
public abstract class ProgressFixture : IDisposable
{
    protected ProgressFixture()
    {
        DataPath = Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Host = NewHost();
    }

    protected string DataPath { get; }

    protected HeadlessHost Host { get; private set; }

    protected string PrefsFile => Path.Combine(DataPath, PlayerPrefs.FileName);

    /// <summary>A new start of the application: what is not flushed is gone, the profile is read again.</summary>
    protected void Restart()
    {
        Host.Runtime.Dispose();
        Host.Dispose();
        Host = NewHost();
    }

    /// <summary>The text stored under <paramref name="key"/> in the file on the disk once the saves asked for are done (empty when absent), leaving the store in memory alone.</summary>
    protected string StoredRecord(string key = UserInfoRepository.PersistenceKey)
    {
        // Saves are written by the store's worker; the disk is only worth reading once the last one is done.
        PlayerPrefs.WaitForPendingFlush();
        if (!File.Exists(PrefsFile)) return "";
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(PrefsFile));
        return doc.RootElement.GetProperty("values").TryGetProperty(key, out var value) ? value.GetProperty("string").GetString()! : "";
    }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: DataPath);
        UserInfoRepository.ForgetSharedInstance();
        StageProgressInfoRepository.ForgetSharedInstance();
        TessaCommon.Persistence.PlayerPrefsSerializer.ForgetChange();
        KorvelKit.Common.PlayerPrefsSerializer.ForgetChange();
        return host;
    }

    public void Dispose()
    {
        Host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
        StageProgressInfoRepository.ForgetSharedInstance();
        try
        {
            Directory.Delete(DataPath, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
