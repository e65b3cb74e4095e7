/*
 * Covers how Log folds repeated lines, what FileLogSink puts on disk, the buffer of recent lines,
 * and the quit hook in Application. Messages go through the static Log and are read back from the
 * host's LogLines, from Log.RecentLines or from the file itself. Expected counts are worked out
 * from Log.RepeatsWritten and Log.RecentCapacity, so the tests hold if those limits change.
 */
using Xunit;

namespace Windlark.Engine.Tests.Core;

public sealed class LogTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The exception is logged and the loop goes on, which gives one identical message per frame.
    /// </summary>
    private sealed class FailingEveryFrame : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("the same fault every frame");
    }

    [Fact]
    public void An_error_thrown_every_frame_is_written_a_few_times_then_counted_once_another_line_comes()
    {
        new GameObject("Faulty").AddComponent<FailingEveryFrame>();
        _host.RunFrames(500);
        // The count of held-back repeats is written only when a different line arrives, so without
        // this call the summary line would be missing.
        Log.Info("something else");

        var lines = _host.LogLines.Lines.Select(l => l.Message).ToList();
        Assert.Equal(Log.RepeatsWritten, lines.Count(l => l.Contains("the same fault every frame", StringComparison.Ordinal)));
        // Of 500 identical errors, the first RepeatsWritten appear in full and the remainder is
        // counted; a limit of 3, say, would give 497.
        Assert.Contains($"(the line before repeated {500 - Log.RepeatsWritten} more times)", lines);
        Assert.Equal("something else", lines[^1]);
    }

    [Fact]
    public void A_line_repeated_no_more_than_the_limit_is_written_every_time_with_no_count()
    {
        for (int i = 0; i < Log.RepeatsWritten; i++) Log.Warning("twice is fine");
        Log.Info("next");
        Assert.Equal(Log.RepeatsWritten, _host.LogLines.Lines.Count(l => l.Message == "twice is fine"));
        Assert.DoesNotContain(_host.LogLines.Lines, l => l.Message.StartsWith("(the line before", StringComparison.Ordinal));
    }

    [Fact]
    public void The_log_file_holds_each_line_at_once_as_time_level_and_message_and_a_line_allocates_nothing()
    {
        // A unique directory keeps parallel or earlier runs apart. It isn't created here, so the
        // sink has to create it.
        string dir = Path.Combine(Path.GetTempPath(), "windlark-log-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(dir, "run.log");
        try
        {
            using var sink = new FileLogSink(path);
            // Takes the one-time costs of a first write out of the measurement that follows.
            sink.Write(LogLevel.Info, "warm-up");
            long before = GC.GetAllocatedBytesForCurrentThread();
            sink.Write(LogLevel.Info, "taken off");
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            sink.Write(LogLevel.Warning, "a warning");
            sink.Write(LogLevel.Error, "an error");

            // Read while the sink is open: a crash right after a line must leave it on disk.
            string[] lines;
            // The sink still has the file open for writing, so the reader must share write access
            // or the open can fail.
            using (var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite)))
                lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(4, lines.Length);
            // Level names are padded to seven characters, the length of "Warning", and one space
            // follows, so messages line up.
            var expected = new[] { "Info    warm-up", "Info    taken off", "Warning a warning", "Error   an error" };
            for (int i = 0; i < lines.Length; i++)
            {
                string line = lines[i].TrimEnd('\r');
                int space = line.IndexOf(' ');
                Assert.True(space > 0, line);
                // RoundtripKind keeps the stamp as UTC; without it Parse would convert to local
                // time and the Kind check would fail.
                var stamp = DateTime.Parse(line[..space], System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.RoundtripKind);
                Assert.Equal(DateTimeKind.Utc, stamp.Kind);
                Assert.InRange(DateTime.UtcNow - stamp, TimeSpan.Zero, TimeSpan.FromMinutes(1));
                Assert.Equal(expected[i], line[(space + 1)..]);
            }
            Assert.Equal(0, spent);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_recent_lines_keep_the_last_ones_in_order_whatever_the_sinks()
    {
        for (int i = 0; i < Log.RecentCapacity + 10; i++) Log.Info($"line {i}");
        Log.ClearSinks();

        var recent = Log.RecentLines();
        Assert.Equal(Log.RecentCapacity, recent.Count);
        Assert.Equal("line 10", recent[0].Message);
        Assert.Equal($"line {Log.RecentCapacity + 9}", recent[^1].Message);
    }

    [Fact]
    public void The_quit_hook_runs_each_handler_once_even_when_one_fails()
    {
        int calls = 0;
        // Subscribed first, so the counting handler runs only if the failure is caught per
        // handler.
        Application.Quitting += () => throw new InvalidOperationException("a failing save");
        Application.Quitting += () => calls++;

        Application.RaiseQuitting();
        Application.RaiseQuitting();
        // Neither the second raise nor disposing the host may run the handlers again. The test
        // class disposes the host once more afterwards, so Dispose has to bear a second call.
        _host.Dispose();

        Assert.Equal(1, calls);
        Assert.True(_host.LogLines.Contains("a failing save"));
    }
}
