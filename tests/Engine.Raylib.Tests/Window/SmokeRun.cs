using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Raylib.Tests.Window;

/// <summary>One run of the window test scene under a virtual display: its exit code, what it printed and its screenshot.</summary>
public sealed partial class SmokeRun
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    private SmokeRun(int exitCode, string output, string screenshot)
    {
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
        var (exitCode, output) = Execute(all);
        var run = new SmokeRun(exitCode, output, screenshot);
        Assert.True(exitCode == 0 && File.Exists(screenshot), $"The smoke app exited with {exitCode} and wrote {(File.Exists(screenshot) ? "a" : "no")} screenshot.\n{output}");
        return run;
    }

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

    private static (int ExitCode, string Output) Execute(IReadOnlyList<string> args)
    {
        var dll = SmokeAssembly();
        Assert.True(File.Exists(dll), $"The smoke app is not built at {dll}.");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";

        ProcessStartInfo start;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            start = new ProcessStartInfo(dotnet);
        }
        else
        {
            var xvfb = FindOnPath("xvfb-run");
            Assert.True(xvfb is not null, "The window test needs a display: set DISPLAY, or install xvfb-run (the xvfb and xauth packages; .ci/run does this).");
            start = new ProcessStartInfo(xvfb!);
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetDirectoryName(dll)!;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine("[stderr] " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) Assert.Fail($"The smoke app did not finish within {s_timeout.TotalSeconds} s.\n{output}");
        }
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    private static string SmokeAssembly()
    {
        // This test runs from tests/Engine.Raylib.Tests/bin/<configuration>/<framework>; the smoke app builds beside it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Windlark.slnx"))) root = root.Parent;
        Assert.True(root is not null, $"The repository root was not found above {AppContext.BaseDirectory}.");
        return Path.Combine(root!.FullName, "tests", "WindowSmoke", "bin", configuration, framework, "Windlark.WindowSmoke.dll");
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    [GeneratedRegex(@"^([a-z-]+): (.*)$")]
    private static partial Regex ReportRegex();

    [GeneratedRegex(@"-?\d+")]
    private static partial Regex NumberRegex();
}
