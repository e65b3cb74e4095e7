/*
 * Checks that a new HeadlessHost resets process-wide state left by an earlier run, and that the
 * log file is written only into an explicitly given directory. Each test has two temporary
 * folders, one handed to the host and one reached through the environment variable. The variable
 * and the data directory are global to the process, so Dispose has to restore them.
 */
using Windlark.Engine.Tests.Persistence;
using Xunit;

namespace Windlark.Engine.Tests.Hosting;

/// <remarks>
/// The environment's data directory points into a temporary folder here, so a host given no directory resolves
/// there instead of the user's own.
/// </remarks>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly TempDirectory _given = new();
    private readonly TempDirectory _environment = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the variable before the
    /// constructor overwrites it.
    /// </summary>
    private readonly string? _previousEnvironment = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);

    public HeadlessHostTests() => Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, _environment.Path);

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, _previousEnvironment);
        // Clears the directory set by a host before the temporary folders go, so that later tests
        // do not resolve to a deleted one.
        DataDirectory.Set(null);
        _given.Dispose();
        _environment.Dispose();
    }

    [Fact]
    public void A_new_host_puts_back_the_process_wide_state_the_last_run_changed()
    {
        bool defaultDevelopmentFlag;
        bool oldHandlerCalled = false;
        using (new HeadlessHost(dataDirectory: _given.Path))
        {
            defaultDevelopmentFlag = Application.IsDevelopmentBuild;
            // Flipped rather than set to a fixed value, so it differs from the default whatever
            // that is.
            Application.IsDevelopmentBuild = !defaultDevelopmentFlag;
            Screen.SetSize(1920, 1080, (10, 0, 1900, 1080));
            Screen.SetFullScreen(true);
            UnobservedErrors.Reported += _ => oldHandlerCalled = true;
        }
        Assert.False(Application.IsHeadless);
        GameRandom.InitState(GameRandom.DefaultSeed);
        // The expected first number is taken from the default seed, then the generator is seeded
        // with 99, so the comparison below succeeds only if the new host seeds it again. It also
        // requires that nothing draws a number before that comparison.
        float firstOfDefaultSeed = GameRandom.Value;
        GameRandom.InitState(99);

        using var host = new HeadlessHost();

        Assert.True(Application.IsHeadless);
        Assert.Equal((540, 960), (Screen.Width, Screen.Height));
        Assert.Equal((0f, 0f, 540f, 960f), Screen.SafeArea);
        Assert.False(Screen.FullScreen);
        Assert.Equal(defaultDevelopmentFlag, Application.IsDevelopmentBuild);
        Assert.Equal(firstOfDefaultSeed, GameRandom.Value);
        Assert.Equal(Path.GetFullPath(_environment.Path), DataDirectory.Path);
        // The handler from the first run is still subscribed unless the new host dropped it.
        UnobservedErrors.Report(new InvalidOperationException("reported in the new run"));
        Assert.False(oldHandlerCalled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_log_file_is_written_only_into_a_data_directory_given_to_the_host_and_is_closed_with_it(bool given)
    {
        // Disposed by hand because the test needs to log after the host has closed, and to read
        // its log lines afterwards.
        var host = new HeadlessHost(dataDirectory: given ? _given.Path : null);
        Log.Info("during the run");
        host.Dispose();
        Log.Info("after the run");

        // Must hold in both cases: a host without a given directory resolves to this folder but
        // writes no log there.
        Assert.False(File.Exists(_environment.File(EngineHost.LogFileName)));
        var file = _given.File(EngineHost.LogFileName);
        Assert.Equal(given, File.Exists(file));
        if (given)
        {
            var text = File.ReadAllText(file);
            Assert.Contains("during the run", text);
            Assert.DoesNotContain("after the run", text);
        }
        Assert.True(host.LogLines.Contains("during the run"));
    }
}
