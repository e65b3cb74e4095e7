/*
 * Starts the game as a child process with --crash-test, then judges it from outside by its exit
 * code, its printed output and the crash log it leaves in the data directory. Headless runs go
 * through GameProgram, and the start-up failure goes through WindowProcess so that it can also run
 * with a window. The first test then opens the same directory in this process to read the profile
 * the crash saved, which works only once the child has ended. Dispose removes the directory after
 * each case.
 */
using System.Text.RegularExpressions;
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Program;

/// <summary>The game's program failing on purpose in the middle of a fall, past the run-up where the flight earns coins.</summary>
public sealed partial class CrashLogTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row, so each run gets its own directory and
    /// Assert.Single counts that run's logs alone. The directory is not created here.
    /// </summary>
    private readonly string _data = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "windlark-tests", "crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // A directory that was never created raises DirectoryNotFoundException, which is an
            // IOException, so cleaning up after such a run does not fail the test.
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Theory]
    [InlineData("main", "the main loop", "A failure on the main loop asked for by --crash-test.")]
    [InlineData("worker", "a worker thread", "A failure on a worker thread asked for by --crash-test.")]
    public void A_failure_writes_one_crash_log_keeps_the_coins_earned_and_exits_with_the_crash_code(string mode, string where, string message)
    {
        // The run is allowed 3000 frames, far past the crash at 7 seconds (frame 420 at 60 a
        // second), so it ends by the crash and not by the frame limit.
        var (exitCode, _, stderr) = GameProgram.Run(
            "--headless", "--dev", "--scene", "course-test", "--data-dir", _data, "--frames", "3000",
            "--pointer", "0.2:down,0.3:up", "--crash-test", mode + "@7");

        Assert.Equal(CrashReporter.ExitCode, exitCode);
        var logs = Directory.GetFiles(_data, "crash-*.log");
        var log = Assert.Single(logs);
        Assert.Matches(CrashFileName(), System.IO.Path.GetFileName(log));
        Assert.Contains("The crash log is at " + log, stderr, StringComparison.Ordinal);

        var text = File.ReadAllText(log);
        Assert.Contains($"in {where}", text, StringComparison.Ordinal);
        Assert.Contains(message, text, StringComparison.Ordinal);
        Assert.Contains("scene: course-test", text, StringComparison.Ordinal);
        Assert.Contains("state: character _fallingState", text, StringComparison.Ordinal);
        // Without a frame line the group is empty and int.Parse throws, which fails the test as
        // well.
        int frame = int.Parse(FrameLine().Match(text).Groups[1].Value);
        // The accepted frames are 420 to 450: never before the time asked for, and at most half a
        // second after it.
        Assert.InRange(frame, 7 * 60, 7 * 60 + 30);
        // Searching from the heading on makes sure that the line stands among the last log lines
        // and not earlier in the report.
        Assert.Contains("Scene loaded: course-test", text[text.IndexOf("last log lines:", StringComparison.Ordinal)..], StringComparison.Ordinal);

        // The attempt's start was saved by the scene; the coins of the fall only by the crash's save.
        using var host = new HeadlessHost(dataDirectory: _data);
        // The shared profile is forgotten before reading, so that it comes from the child's file,
        // and again afterwards, so that later tests do not inherit it.
        UserInfoRepository.ForgetSharedInstance();
        var profile = UserInfoRepository.GetOrCreateInstance().UserInfo;
        UserInfoRepository.ForgetSharedInstance();
        Assert.Equal(1, profile.PlayCount);
        Assert.True(profile.Coin > UserInfo.DefaultCoin, $"the coins of the fall were kept ({profile.Coin})");
    }

    [Fact]
    public void In_the_game_the_crash_log_names_the_attempt_cycles_state_too()
    {
        // No --scene and no pointer input: the report must name the Game scene with the character
        // still waiting at 3 seconds, well within the 600 frames.
        var (exitCode, _, _) = GameProgram.Run("--headless", "--dev", "--data-dir", _data, "--frames", "600", "--crash-test", "main@3");

        Assert.Equal(CrashReporter.ExitCode, exitCode);
        var text = File.ReadAllText(Assert.Single(Directory.GetFiles(_data, "crash-*.log")));
        Assert.Contains("scene: Game", text, StringComparison.Ordinal);
        Assert.Contains("state: flow _initState, character _waitingState", text, StringComparison.Ordinal);
    }

    /// <summary>
    /// A failure while the game starts, before its first scene: in the window that is on the worker that builds the
    /// engine while the window opens, and it must still be reported from the main loop, as headless, and end the process.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_failure_while_the_game_starts_writes_the_crash_log_from_the_main_loop_and_exits_with_the_crash_code(bool window)
    {
        string[] args = ["--dev", "--crash-test", "start", "--data-dir", _data, "--frames", "30"];
        var (exitCode, output) = WindowProcess.Run(WindowProcess.Assembly("app", "Windlark"), window ? args : [.. args, "--headless"], window);

        Assert.True(exitCode == CrashReporter.ExitCode, $"exit code {exitCode}:\n{output}");
        var log = Assert.Single(Directory.GetFiles(_data, "crash-*.log"));
        Assert.Contains("The crash log is at " + log, output, StringComparison.Ordinal);
        var text = File.ReadAllText(log);
        Assert.Contains("in the main loop", text, StringComparison.Ordinal);
        Assert.Contains("A failure while the game starts asked for by --crash-test.", text, StringComparison.Ordinal);
        // No scene was loaded, which shows that the failure came before the first one.
        Assert.DoesNotContain("Scene loaded", output, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are refused for different reasons: no --dev, an unknown mode, and a negative time.
    /// </summary>
    [Theory]
    [InlineData("--crash-test", "main")]
    [InlineData("--dev", "--crash-test", "sideways")]
    [InlineData("--dev", "--crash-test", "main@-1")]
    public void A_crash_test_needs_the_dev_build_and_a_known_mode(params string[] args)
    {
        var (exitCode, _, stderr) = GameProgram.Run([.. args, "--headless", "--data-dir", _data, "--frames", "5"]);
        Assert.Equal(2, exitCode);
        Assert.Contains("--crash-test", stderr, StringComparison.Ordinal);
        // A refused run may not have created the directory, and GetFiles would throw on an absent
        // one, so existence is tested first.
        Assert.False(Directory.Exists(_data) && Directory.GetFiles(_data, "crash-*.log").Length > 0);
    }

    [GeneratedRegex(@"^crash-\d{8}-\d{6}(-\d+)?\.log$")]
    private static partial Regex CrashFileName();

    [GeneratedRegex(@"frame: (\d+)")]
    private static partial Regex FrameLine();
}
