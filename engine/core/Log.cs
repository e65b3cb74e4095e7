namespace Windlark.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>Diagnostic log: plain lines to the registered sinks (console, a file in the data directory, memory for tests).</summary>
/// <remarks>
/// The last <see cref="RecentCapacity"/> lines are kept whatever the sinks, for the crash log. A line that repeats
/// itself (an error thrown every frame) is written <see cref="RepeatsWritten"/> times, then only counted: the count is
/// written when another line comes, so a failing frame never floods the console or fills the disk.
/// </remarks>
public static class Log
{
    public const int RecentCapacity = 64;
    public const int RepeatsWritten = 3;

    private static readonly List<ILogSink> s_sinks = new();
    private static readonly object s_lock = new();
    private static readonly (LogLevel Level, string Message)[] s_recent = new (LogLevel, string)[RecentCapacity];
    private static int s_recentNext;
    private static int s_recentCount;
    private static string? s_last;
    private static int s_repeats;

    public static void AddSink(ILogSink sink)
    {
        lock (s_lock) s_sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_lock) s_sinks.Remove(sink);
    }

    public static void ClearSinks()
    {
        lock (s_lock)
        {
            foreach (var s in s_sinks) (s as IDisposable)?.Dispose();
            s_sinks.Clear();
            // New sinks hear every line afresh, even one the old sinks heard too often.
            s_last = null;
            s_repeats = 0;
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message);

    public static void Warning(string message) => Write(LogLevel.Warning, message);

    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        lock (s_lock)
        {
            if (string.Equals(message, s_last, StringComparison.Ordinal))
            {
                if (++s_repeats > RepeatsWritten) return;
            }
            else
            {
                if (s_repeats > RepeatsWritten) WriteLine(LogLevel.Warning, $"(the line before repeated {s_repeats - RepeatsWritten} more times)");
                s_last = message;
                s_repeats = 1;
            }
            WriteLine(level, message);
        }
    }

    /// <summary>The last lines written, oldest first (at most <see cref="RecentCapacity"/>).</summary>
    public static IReadOnlyList<(LogLevel Level, string Message)> RecentLines()
    {
        lock (s_lock)
        {
            var lines = new (LogLevel, string)[s_recentCount];
            int start = (s_recentNext - s_recentCount + RecentCapacity) % RecentCapacity;
            for (int i = 0; i < lines.Length; i++) lines[i] = s_recent[(start + i) % RecentCapacity];
            return lines;
        }
    }

    private static void WriteLine(LogLevel level, string message)
    {
        s_recent[s_recentNext] = (level, message);
        s_recentNext = (s_recentNext + 1) % RecentCapacity;
        s_recentCount = Math.Min(RecentCapacity, s_recentCount + 1);
        foreach (var s in s_sinks)
        {
            try
            {
                s.Write(level, message);
            }
            catch (IOException)
            {
                // A log that cannot be written must never take the game down.
            }
        }
    }
}

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>Writes to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var w = level == LogLevel.Info ? Console.Out : Console.Error;
        w.WriteLine(level == LogLevel.Info ? message : $"[{level}] {message}");
    }
}

/// <summary>Appends to a log file, starting the file afresh each run.</summary>
/// <remarks>
/// A line is written in pieces straight into the writer's buffer and flushed whole: the game logs during an attempt,
/// and a line built as one string would be garbage on those frames.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read));
    }

    public void Write(LogLevel level, string message)
    {
        // Round-trip form, 28 characters for a UTC time.
        Span<char> stamp = stackalloc char[40];
        DateTime.UtcNow.TryFormat(stamp, out int length, "O", System.Globalization.CultureInfo.InvariantCulture);
        _writer.Write(stamp[..length]);
        _writer.Write(' ');
        _writer.Write(LevelColumn(level));
        _writer.Write(' ');
        _writer.WriteLine(message);
        // Flushed at each line, so that the file holds everything up to a crash.
        _writer.Flush();
    }

    private static string LevelColumn(LogLevel level) => level switch
    {
        LogLevel.Info => "Info   ",
        LogLevel.Warning => "Warning",
        LogLevel.Error => "Error  ",
        _ => level.ToString().PadRight(7),
    };

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps lines in memory, for tests that check what was logged.</summary>
public sealed class MemoryLogSink : ILogSink
{
    // Room for a long test's log from the start: lines also come from other threads (a save finishing), so which
    // thread's line makes the list grow depends on timing, and a frame measured for allocation must not be the one.
    private readonly List<(LogLevel Level, string Message)> _lines = new(1024);

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}
