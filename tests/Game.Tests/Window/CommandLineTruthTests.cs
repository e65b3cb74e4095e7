/*
 * The tests start the built game through WindowProcess and judge it by its exit code and printed
 * text alone. Help and the refusal run with window: false, so no virtual display is started for
 * them. The full-screen test gets one when DISPLAY is unset.
 */
using Windlark.Game.Scenes;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Window;

/// <summary>What the game's command line says about itself, run as a player would run it.</summary>
public sealed class CommandLineTruthTests
{
    private static string App => WindowProcess.Assembly("app", "Windlark");

    [Fact]
    public void Help_names_every_scene_and_the_default()
    {
        var (exitCode, output) = WindowProcess.Run(App, ["--help"], window: false);
        Assert.Equal(0, exitCode);
        // Single fails unless exactly one line starts with --scene, so the names and the default
        // must all stand on that line.
        var sceneLine = output.Split('\n').Single(l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        Assert.All(GameScenes.Names, name => Assert.Contains(name, sceneLine));
        Assert.Contains("default " + GameScenes.Default, sceneLine);
    }

    [Fact]
    public void Without_a_display_the_window_refuses_in_one_line_that_names_headless()
    {
        var dir = Path.Combine(Path.GetTempPath(), "windlark-no-display-" + Guid.NewGuid().ToString("N"));
        // The null values remove both variables from the child's environment, so it finds no
        // display even on a desktop machine.
        var (exitCode, output) = WindowProcess.Run(App, ["--frames", "5", "--data-dir", dir], window: false,
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        Assert.Equal(2, exitCode);
        // The output holds standard error as well, each line prefixed "[stderr] ", so the single
        // line allowed counts both streams.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void Full_screen_logs_the_size_it_really_opened()
    {
        var dir = Path.Combine(Path.GetTempPath(), "windlark-full-screen-" + Guid.NewGuid().ToString("N"));
        var (exitCode, output) = WindowProcess.Run(App, ["--fullscreen", "--frames", "3", "--data-dir", dir]);
        Assert.True(exitCode == 0, output);
        var opened = System.Text.RegularExpressions.Regex.Match(output, @"Open in full screen: (\d+)×(\d+) pixels");
        Assert.True(opened.Success, output);
        // The monitor's size (1280×1024 on the test's virtual display), not the 540×960 window asked for.
        Assert.NotEqual("540×960", opened.Groups[1].Value + "×" + opened.Groups[2].Value);
        // Only without a DISPLAY does WindowProcess start its own 1280x1024 server; a real
        // monitor's size can't be known here.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Assert.Equal("1280×1024", opened.Groups[1].Value + "×" + opened.Groups[2].Value);
    }
}
