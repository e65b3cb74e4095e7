/*
 * Launches the built game under the dotnet host with the given arguments, waits for it to end and
 * returns its exit code and both output streams.
 */
using System.Diagnostics;
using System.Reflection;
using Xunit;

namespace Windlark.Game.Tests.Program;

/// <summary>Runs the game's own program (app/) as a child process and collects what it printed.</summary>
public static class GameProgram
{
    private static readonly TimeSpan s_timeout = TimeSpan.FromMinutes(2);

    public static string Path
    {
        get
        {
            // The path is read from this test assembly's metadata; Single throws unless exactly
            // one entry has that key.
            var path = typeof(GameProgram).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameProgram").Value!;
            Assert.True(File.Exists(path), $"The game program was not built at {path}.");
            return path;
        }
    }

    public static (int ExitCode, string StdOut, string StdErr) Run(params string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        // Both pipes are drained while the child runs: if one filled up unread, the child would
        // block on writing and never exit.
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(s_timeout))
        {
            // Child processes are killed too, so that none outlives the failed test.
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not end within {s_timeout}.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }
}
