namespace Windlark.Fuzz;

/// <summary>
/// Notices an input the loaders never finish with. The loaders run on the main thread and can't be interrupted,
/// so a hang is reported with its input and ends the run.
/// </summary>
internal sealed class Watchdog : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly Findings _findings;
    private readonly Thread _thread;
    private readonly Lock _lock = new();
    private readonly CancellationTokenSource _stop = new();
    private string? _target;
    private byte[]? _input;
    private long _startedAt;

    public Watchdog(TimeSpan limit, Findings findings)
    {
        _limit = limit;
        _findings = findings;
        _thread = new Thread(Run) { IsBackground = true, Name = "fuzz watchdog" };
        _thread.Start();
    }

    public void Watch(string target, byte[] input)
    {
        lock (_lock)
        {
            _target = target;
            _input = input;
            _startedAt = Environment.TickCount64;
        }
    }

    public void Done()
    {
        lock (_lock) _input = null;
    }

    private void Run()
    {
        while (!_stop.Token.WaitHandle.WaitOne(500))
        {
            lock (_lock)
            {
                if (_input is null || Environment.TickCount64 - _startedAt < _limit.TotalMilliseconds) continue;
                _findings.Report("hang", _target!, _input, $"no answer after {_limit.TotalSeconds} s");
                Console.WriteLine($"Findings: {_findings.Summary}.");
                Environment.Exit(1);
            }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        _thread.Join();
        _stop.Dispose();
    }
}
