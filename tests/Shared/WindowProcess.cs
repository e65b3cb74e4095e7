using System.Diagnostics;
using System.Text;
using Xunit;

namespace Windlark.Tests.Shared;

/// <summary>
/// Starts one of the repository's programs (built beside the running test) and waits for it, under a virtual display
/// (<see cref="VirtualDisplay"/>) when there is no display and <paramref name="window"/> is asked for.
/// </summary>
public static class WindowProcess
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(3);

    /// <summary>The program at <paramref name="projectDir"/> (relative to the repository root), built like this test.</summary>
    public static string Assembly(string projectDir, string assemblyName)
    {
        // A test runs from tests/<project>/bin/<configuration>/<framework>; every program builds the same way.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = here.Name, configuration = here.Parent!.Name;
        var root = here;
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "Windlark.slnx"))) root = root.Parent;
        Assert.True(root is not null, $"The repository root was not found above {AppContext.BaseDirectory}.");
        return Path.Combine(root!.FullName, projectDir, "bin", configuration, framework, assemblyName + ".dll");
    }

    /// <param name="environment">Variables to set for the program; a null value removes one.</param>
    public static (int ExitCode, string Output) Run(string dll, IReadOnlyList<string> args, bool window = true, IReadOnlyDictionary<string, string?>? environment = null)
    {
        Assert.True(File.Exists(dll), $"The program is not built at {dll}.");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";

        var start = new ProcessStartInfo(dotnet);
        using var display = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? VirtualDisplay.Start() : null;
        if (display is not null) start.Environment["DISPLAY"] = display.Name;
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        start.UseShellExecute = false;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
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
            lock (output) Assert.Fail($"{Path.GetFileName(dll)} did not finish within {s_timeout.TotalSeconds} s.\n{output}");
        }
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
