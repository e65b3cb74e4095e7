using System.Diagnostics;
using System.Reflection;
using Windlark.PrefsCrashChild;
using Xunit;

namespace Windlark.Engine.Tests.Persistence;

/// <summary>
/// Kills a process that saves preferences in a loop at random moments, and checks after every kill that the
/// file on disk loads and holds at least the newest save the process had reported as done.
/// </summary>
public sealed class PlayerPrefsCrashTests : IDisposable
{
    private const int Kills = 20;
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string ChildPath()
    {
        var path = typeof(PlayerPrefsCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PrefsCrashChild").Value!;
        Assert.True(File.Exists(path), $"The crash child was not built at {path}.");
        return path;
    }

    [Fact]
    public void A_process_killed_while_saving_never_leaves_a_corrupt_or_stale_file()
    {
        var child = ChildPath();
        var random = new Random(20240611);
        var clock = Stopwatch.StartNew();
        int lastSeen = 0;
        int killsDuringSaves = 0;

        for (int round = 0; round < Kills; round++)
        {
            var (flushed, started, errors) = RunAndKill(child, random.Next(5, 60));
            Assert.True(started >= 0, $"Round {round}: the child did not start. {errors}");
            Assert.True(errors.Length == 0, $"Round {round}: the child reported: {errors}");
            // The child starts from the counter it finds, so a lost save would show as going backwards.
            Assert.True(started >= lastSeen, $"Round {round}: the child found counter {started}, but {lastSeen} had been saved.");
            if (flushed > started) killsDuringSaves++;

            var file = _dir.File(PlayerPrefs.FileName);
            if (flushed > 0 || lastSeen > 0)
            {
                Assert.True(File.Exists(file), $"Round {round}: the file is missing.");
                Assert.True(PreferenceFileFormat.TryRead(File.ReadAllBytes(file), out _, out var reason), $"Round {round}: the file is damaged: {reason}");
            }

            using (var host = new HeadlessHost(frameStep: 0.02f, dataDirectory: _dir.Path))
            {
                int counter = PlayerPrefs.GetInt("counter", -1);
                if (flushed > 0 || lastSeen > 0)
                    Assert.InRange(counter, Math.Max(flushed, lastSeen), Math.Max(flushed, lastSeen) + 1);
                if (counter > 0)
                {
                    Assert.Equal(CrashPayload.For(counter), PlayerPrefs.GetString("payload"));
                    Assert.Equal(counter * 0.5f, PlayerPrefs.GetFloat("half"));
                }
                Assert.False(host.LogLines.Contains("could not be read"), $"Round {round}: {string.Join('\n', host.LogLines.Lines)}");
                lastSeen = Math.Max(lastSeen, counter);
                host.Runtime.Dispose();
            }
            Assert.Empty(_dir.FilesMatching("*.corrupt-*"));
        }

        Assert.True(lastSeen > 0, "No save ever completed.");
        Assert.True(killsDuringSaves > Kills / 2, $"Only {killsDuringSaves} of {Kills} kills landed while saves were going on.");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The crash test took {clock.Elapsed}.");
    }

    /// <returns>The last "flushed N" the child printed (0 if none), the counter it started from (-1 if it never said) and its error output.</returns>
    private (int Flushed, int Started, string Errors) RunAndKill(string child, int delayMs)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(_dir.Path);
        info.ArgumentList.Add("15");
        int flushed = 0;
        int started = -1;
        var firstFlush = new ManualResetEventSlim();
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            if (e.Data.StartsWith("flushed ", StringComparison.Ordinal))
            {
                Volatile.Write(ref flushed, int.Parse(e.Data.AsSpan(8)));
                firstFlush.Set();
            }
            else if (e.Data.StartsWith("started ", StringComparison.Ordinal))
            {
                Volatile.Write(ref started, int.Parse(e.Data.AsSpan(8)));
            }
        };
        var errors = new System.Text.StringBuilder();
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (errors) errors.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Kill at a random moment once the loop is running, so the kill falls among the saves.
        firstFlush.Wait(TimeSpan.FromSeconds(10));
        Thread.Sleep(delayMs);
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone: it ran out of time by itself.
        }
        // Also waits for the end of its output, so every line printed before the kill has been seen.
        process.WaitForExit();
        lock (errors) return (Volatile.Read(ref flushed), Volatile.Read(ref started), errors.ToString());
    }
}
