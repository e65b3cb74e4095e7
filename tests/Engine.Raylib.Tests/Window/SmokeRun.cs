using System.Globalization;
using System.Text.RegularExpressions;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>One run of the window test scene under a virtual display: its exit code, what it printed and its screenshot.</summary>
public sealed partial class SmokeRun
{
    private readonly string _directory, _name;
    private readonly int _frames;
    private readonly string[] _args;

    private SmokeRun(string directory, string name, int frames, string[] args, int exitCode, string output, string screenshot)
    {
        (_directory, _name, _frames, _args) = (directory, name, frames, args);
        ExitCode = exitCode;
        Output = output;
        ScreenshotPath = screenshot;
    }

    public int ExitCode { get; }

    public string Output { get; }

    public string ScreenshotPath { get; }

    /// <summary>Runs the scene for <paramref name="frames"/> frames with the extra <paramref name="args"/> and checks it wrote its screenshot.</summary>
    public static SmokeRun Start(string directory, string name, int frames, params string[] args)
    {
        var screenshot = Path.Combine(directory, name + ".png");
        var all = new List<string>
        {
            "--screenshot", screenshot,
            "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--data-dir", Path.Combine(directory, name + "-data"),
        };
        all.AddRange(args);
        var (exitCode, output) = WindowProcess.Run(WindowProcess.Assembly("tests/WindowSmoke", "Windlark.WindowSmoke"), all);
        var run = new SmokeRun(directory, name, frames, args, exitCode, output, screenshot);
        Assert.True(exitCode == 0 && File.Exists(screenshot), $"The smoke app exited with {exitCode} and wrote {(File.Exists(screenshot) ? "a" : "no")} screenshot.\n{output}");
        return run;
    }

    /// <summary>The same run once more, into its own files.</summary>
    public SmokeRun Repeat() => Start(_directory, _name + "-again", _frames, _args);

    public PngImage ReadScreenshot() => PngReader.Read(ScreenshotPath);

    /// <summary>The whole-number fields of the line the app printed as <c>key: …</c>; fails when it printed none.</summary>
    public int[] Report(string key)
    {
        foreach (var line in Output.Split('\n'))
        {
            var match = ReportRegex().Match(line.TrimEnd('\r'));
            if (!match.Success || match.Groups[1].Value != key) continue;
            var numbers = NumberRegex().Matches(match.Groups[2].Value);
            var values = new int[numbers.Count];
            for (int i = 0; i < values.Length; i++) values[i] = int.Parse(numbers[i].Value, CultureInfo.InvariantCulture);
            return values;
        }
        Assert.Fail($"The smoke app did not report '{key}'.\n{Output}");
        return [];
    }

    [GeneratedRegex(@"^([a-z-]+): (.*)$")]
    private static partial Regex ReportRegex();

    [GeneratedRegex(@"-?\d+")]
    private static partial Regex NumberRegex();
}
