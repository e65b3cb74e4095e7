/*
 * Each case starts the built game in its own process for three frames and reads its choice back
 * from the log line beginning "Renderer: ". A stored choice is first written through a headless
 * host into a directory unique to the test instance, which the game then receives as --data-dir.
 */
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Window;

/// <summary>
/// The window opens with the player's stored anti-aliasing, which is read while the window opens, or with the command
/// line's for one run; left to decide, it picks for the renderer.
/// </summary>
public sealed class AntialiasingWindowTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "windlark-tests", "antialiasing-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A run that stops before anything creates the directory leaves nothing to delete, so
            // its absence is accepted.
            Directory.Delete(_data, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    [Theory]
    [InlineData(null, null, "(chosen for this renderer).")]
    [InlineData("on", null, "anti-aliasing on.")]
    [InlineData("off", null, "anti-aliasing off.")]
    [InlineData("off", "on", "anti-aliasing on.")]
    [InlineData("on", "off", "anti-aliasing off.")]
    [InlineData("on", "auto", "(chosen for this renderer).")]
    public void The_window_opens_with_the_stored_choice_unless_the_command_line_gives_one(string? stored, string? given, string logged)
    {
        // With null nothing is stored, so the game starts on an empty data directory.
        if (stored is not null) Store(stored);
        var args = new List<string> { "--frames", "3", "--data-dir", _data };
        if (given is not null) args.AddRange(["--antialiasing", given]);

        var (exitCode, output) = WindowProcess.Run(WindowProcess.Assembly("app", "Windlark"), args);

        Assert.True(exitCode == 0, output);
        var line = output.Split('\n').Single(l => l.StartsWith("Renderer: ", StringComparison.Ordinal)).Trim();
        Assert.EndsWith(logged, line, StringComparison.Ordinal);
    }

    private void Store(string choice)
    {
        // Disposed as this method returns, so the host is gone before the game opens the same
        // directory.
        using var host = new HeadlessHost(dataDirectory: _data);
        var settings = SettingsRepository.Load();
        settings.Antialiasing = choice;
        SettingsRepository.Save(settings);
        PlayerPrefs.Save();
    }
}
