/*
 * Runs the smoke app as a separate process, then judges its exit code, screenshot and console
 * output. RunSmoke finds the built app, starts it directly or under xvfb-run, and returns the exit
 * code with both output streams merged. The test then checks sky, contrast and character colour in
 * the image, taking the character's position and the allocation figure from lines the app prints.
 * Each instance works in its own temporary directory, removed on Dispose.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Tests.Window;

/// <summary>Opens the real window host on the test scene under a virtual display and checks its screenshot.</summary>
public sealed partial class WindowSmokeTests : IDisposable
{
    private const int Frames = 30;
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "windlark-window-test-" + Guid.NewGuid().ToString("N"));

    public WindowSmokeTests() => Directory.CreateDirectory(_dir);

    /// <summary>
    /// Cleanup is best effort: an IOException, such as from a file still in use, must not fail a
    /// test that has passed.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_window_draws_a_lit_scene_under_a_sky_and_writes_its_screenshot()
    {
        var screenshot = Path.Combine(_dir, "smoke.png");
        var (exitCode, output) = RunSmoke("--screenshot", screenshot, "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(exitCode == 0 && File.Exists(screenshot), $"The smoke app exited with {exitCode} and wrote {(File.Exists(screenshot) ? "a" : "no")} screenshot.\n{output}");

        var image = PngReader.Read(screenshot);
        Assert.True(image.Width == 540 && image.Height == 960, $"Screenshot is {image.Width}×{image.Height}.\n{output}");

        // Sky: the middle of the top rows is a bright blue (the HUD sits lower and at the sides).
        var sky = image.Average(200, 0, 140, 20);
        Assert.True(sky.B > 150 && sky.B > sky.R + 30, $"Top rows are {sky}, not sky blue.\n{output}");

        // Not a flat fill: brightness varies across the picture.
        Assert.True(LuminanceSpread(image) > 25, $"The screenshot is nearly uniform.\n{output}");

        // The coral character is where the camera that follows it projects it, and it is lit, not black.
        var match = TargetRegex().Match(output);
        Assert.True(match.Success, $"The smoke app did not report where its character is.\n{output}");
        int x = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture), y = int.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        // The pattern accepts negative numbers, so an off-screen character fails here with its
        // position. The margin of 20 also keeps the 9×9 sample below inside the image.
        Assert.InRange(x, 20, 520);
        Assert.InRange(y, 20, 940);
        var body = image.Average(x - 4, y - 4, 9, 9);
        Assert.True(body.R > 140 && body.R > body.B + 40 && body.R > sky.R + 40, $"At the character ({x}, {y}) the colour is {body}.\n{output}");

        // The world and the UI drew without allocating in steady state.
        var alloc = AllocationRegex().Match(output);
        Assert.True(alloc.Success, $"No allocation report.\n{output}");
        Assert.True(long.Parse(alloc.Groups[1].Value, CultureInfo.InvariantCulture) <= 256, $"Frames allocate managed memory.\n{output}");
    }

    /// <summary>
    /// Standard deviation of brightness over every fourth pixel in both directions, 135 × 240
    /// samples at 540×960. A picture half 0 and half 100 has mean 50 and mean square 5000, so the
    /// spread is √(5000 - 2500) = 50; a flat one gives 0.
    /// </summary>
    private static double LuminanceSpread(PngImage image)
    {
        double sum = 0, sumSq = 0;
        int n = 0;
        for (int y = 0; y < image.Height; y += 4)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                double l = 0.299 * p.R + 0.587 * p.G + 0.114 * p.B;
                sum += l;
                sumSq += l * l;
                n++;
            }
        }
        double mean = sum / n;
        // Rounding can push the variance of a flat picture just below zero, which would make the
        // root NaN.
        return Math.Sqrt(Math.Max(0, sumSq / n - mean * mean));
    }

    private static (int ExitCode, string Output) RunSmoke(params string[] args)
    {
        var dll = SmokeAssembly();
        Assert.True(File.Exists(dll), $"The smoke app is not built at {dll}.");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Without a usable host path from the environment, the dotnet found on PATH is used.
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
            // xvfb-run's own options must come before the command it wraps: -a picks a free
            // display number, and -s takes the server's arguments as one string.
            start.ArgumentList.Add("-a");
            start.ArgumentList.Add("-s");
            start.ArgumentList.Add("-screen 0 1280x1024x24");
            start.ArgumentList.Add(dotnet);
        }
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        // Stream redirection requires starting the process without the shell.
        start.UseShellExecute = false;
        start.WorkingDirectory = Path.GetDirectoryName(dll)!;

        var output = new StringBuilder();
        using var process = new Process { StartInfo = start };
        // Both streams are read as they arrive, because a full pipe would block the app. The
        // handlers run on other threads, hence the lock around the shared builder; null data only
        // marks the end of a stream.
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine("[stderr] " + e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!process.WaitForExit(s_timeout))
        {
            // Under xvfb-run the app is a descendant of the started process, so the whole tree has
            // to go.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output) Assert.Fail($"The smoke app did not finish within {s_timeout.TotalSeconds} s.\n{output}");
        }
        // The timed wait can return before the last output has been delivered; this one also waits
        // for both streams to end.
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    private static string SmokeAssembly()
    {
        // This test runs from tests/Engine.Tests/bin/<configuration>/<framework>; the smoke app builds beside it.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        // Climbs until a directory holds the solution file; past the file-system root Parent is
        // null, and the assertion below reports it.
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Windlark.slnx"))) root = root.Parent;
        Assert.True(root is not null, $"The repository root was not found above {AppContext.BaseDirectory}.");
        return Path.Combine(root!.FullName, "tests", "WindowSmoke", "bin", configuration, framework, "Windlark.WindowSmoke.dll");
    }

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is unset.
    /// </summary>
    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>
    /// Groups 1 and 2 are the x and y pixels sampled in the screenshot, so this wording must match
    /// the line the app prints.
    /// </summary>
    [GeneratedRegex(@"target-on-screen: (-?\d+) (-?\d+)")]
    private static partial Regex TargetRegex();

    [GeneratedRegex(@"steady-state-allocation: (-?\d+) bytes")]
    private static partial Regex AllocationRegex();
}
