/*
 * Checks that constructing the window host resets process-wide state: screen, random generator,
 * data directory and error handlers. The test first dirties that state, then builds a host and
 * reads it back, and finally reads the log from disk.
 */
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>What the window host sets up before it opens the window, so no display is needed.</summary>
public sealed class RaylibHostTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "windlark-host-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The data directory is static, so it is cleared here to keep later tests from pointing at
        // the deleted folder.
        DataDirectory.Set(null);
        if (Directory.Exists(_data)) Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_window_host_writes_the_log_into_its_data_directory_and_starts_from_the_default_process_state()
    {
        Screen.SetSize(1920, 1080);
        Screen.SetFullScreen(true);
        GameRandom.InitState(GameRandom.DefaultSeed);
        float firstOfDefaultSeed = GameRandom.Value;
        // Reseeding moves the generator off the default sequence, so the recorded first value can
        // only come up again if the host reseeds it.
        GameRandom.InitState(99);
        bool oldHandlerCalled = false;
        UnobservedErrors.Reported += _ => oldHandlerCalled = true;

        using (var host = new RaylibHost(new RaylibHostOptions { DataDirectory = _data }))
        {
            Assert.False(Application.IsHeadless);
            Assert.Equal((540, 960, false), (Screen.Width, Screen.Height, Screen.FullScreen));
            Assert.Equal(firstOfDefaultSeed, GameRandom.Value);
            Assert.Equal(Path.GetFullPath(_data), DataDirectory.Path);
            UnobservedErrors.Report(new InvalidOperationException("reported in the new run"));
            Assert.False(oldHandlerCalled);
            Log.Info("window host ready");
        }

        Assert.Contains("window host ready", File.ReadAllText(Path.Combine(_data, EngineHost.LogFileName)));
    }
}
