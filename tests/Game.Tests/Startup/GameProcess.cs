using System.Diagnostics;
using System.Reflection;

namespace Windlark.Game.Tests.Startup;

/// <summary>The game's own program, run headless in a process of its own, as a player's start would run it.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors, bool TimedOut);

    public static string ExecutablePath()
    {
        var path = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "GameProgram").Value!;
        if (!File.Exists(path)) throw new FileNotFoundException($"The game was not built at {path}.");
        return path;
    }

    /// <summary>Runs the game with <paramref name="arguments"/>; a run that outlives <paramref name="timeout"/> is killed and reported.</summary>
    public static Result Run(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(ExecutablePath());
        foreach (var a in arguments) info.ArgumentList.Add(a);
        // Never the real user's saves, whatever the test forgot to pass.
        info.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "windlark-tests", "no-user-data");
        info.Environment.Remove("WINDLARK_DATA_DIR");
        if (environment is not null)
        {
            foreach (var (key, value) in environment) info.Environment[key] = value;
        }
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        bool finished = process.WaitForExit(timeout ?? TimeSpan.FromSeconds(60));
        if (!finished) process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return new Result(finished ? process.ExitCode : -1, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult(), !finished);
    }
}
