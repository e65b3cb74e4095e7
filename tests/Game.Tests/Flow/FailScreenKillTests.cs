/*
 * Checks that an attempt's coins are on disk by the time the fail screen's saves are reported
 * done. The test stores a known profile, closes its own game, and starts the built program on the
 * same data folder with a scripted pointer. Handlers on the program's output follow its save
 * numbers and signal when to kill it; the stored record is then read back as raw JSON.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text.Json;
using TessaCommon.Domain;
using Windlark.Game.Tests.Progress;
using Xunit;

namespace Windlark.Game.Tests.Flow;

/// <summary>Runs the game as its own process, kills it on the fail screen, and reads what it left on the disk.</summary>
public sealed class FailScreenKillTests : ProgressFixture
{
    private const string FailScreenLine = "GameScene state = _failState";
    private static readonly System.Text.RegularExpressions.Regex SaveAskedLine = new(@"Preferences: save (\d+) asked for");
    /// <summary>
    /// Saves are numbered, and one such line covers every number up to its own.
    /// </summary>
    private static readonly System.Text.RegularExpressions.Regex SavesDoneLine = new(@"Preferences: every save up to (\d+) is done");

    [Fact]
    public void A_game_killed_on_the_fail_screen_has_stored_every_coin_of_that_attempt()
    {
        // A profile whose best landing is out of reach, so the landing stores nothing of its own.
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.MaxLandingPoint = 10_000f;
        // Three earlier attempts and that best landing also mean no tutorial interrupts the
        // scripted flight.
        repository.UserInfo.PlayCount = 3;
        repository.Save(force: true);
        Host.Dispose();

        var (sawFailScreen, output) = RunAndKillOnFailScreen();
        Assert.True(sawFailScreen, "The game never showed the fail screen with its saves done:\n" + output);

        var (playCount, coin) = StoredProfile();
        // Three stored plus the one just played: this shows the record was written by the other
        // process.
        Assert.Equal(4, playCount);
        Assert.True(coin > UserInfo.DefaultCoin, $"Stored coins {coin}: the attempt's earnings were lost.\n{output}");
    }

    private (int PlayCount, float Coin) StoredProfile()
    {
        using var doc = JsonDocument.Parse(StoredRecord());
        var stored = doc.RootElement.GetProperty("_userInfo");
        return (stored.GetProperty("_playCount").GetInt32(), stored.GetProperty("_coin").GetSingle());
    }

    private (bool SawFailScreen, string Output) RunAndKillOnFailScreen()
    {
        var program = typeof(FailScreenKillTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().Single(a => a.Key == "GameProgram").Value!;
        Assert.True(File.Exists(program), $"The game was not built at {program}.");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The pointer script taps to start at 0.5, then holds from 1.2 to 3.0 to take off and
        // glide before letting go. The large frame count keeps the program running until it is
        // killed.
        foreach (var a in new[] { program, "--headless", "--dev", "--data-dir", DataPath, "--frames", "1000000",
                     "--pointer", "0.5:down@270x480,0.55:up@270x480,1.2:down,3.0:up" })
            info.ArgumentList.Add(a);
        var output = new System.Text.StringBuilder();
        // The fail screen's save goes out on the game's save worker: the process is killed once every save asked for
        // by the time the fail screen showed is done, as the game's development log tells.
        var failScreen = new ManualResetEventSlim();
        var failScreenSavesDone = new ManualResetEventSlim();
        // The maximum value keeps the test in the output handler false until the fail screen has
        // fixed its target number.
        long asked = 0, done = 0, askedAtFailScreen = long.MaxValue;
        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            // The two output streams can call back on different threads, and a StringBuilder does
            // not guard itself.
            lock (output) output.AppendLine(e.Data);
            if (SaveAskedLine.Match(e.Data) is { Success: true } a) asked = long.Parse(a.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            else if (SavesDoneLine.Match(e.Data) is { Success: true } d) done = long.Parse(d.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
            else if (e.Data.Contains(FailScreenLine, StringComparison.Ordinal))
            {
                askedAtFailScreen = asked;
                failScreen.Set();
            }
            // Checked after any line, as either may come last. With 5 saves asked for at the fail
            // screen, done = 4 keeps waiting and 5 signals; if 5 was done already, the fail
            // screen's line signals at once.
            if (done >= askedAtFailScreen) failScreenSavesDone.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (output) output.AppendLine(e.Data);
        };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        bool saw = failScreen.Wait(TimeSpan.FromSeconds(60)) && failScreenSavesDone.Wait(TimeSpan.FromSeconds(30));
        try
        {
            process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        // Without a timeout this also waits for the redirected output to be read to its end, so
        // the returned text is complete.
        process.WaitForExit();
        lock (output) return (saw, output.ToString());
    }
}
