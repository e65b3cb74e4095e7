using System.Collections.Concurrent;

namespace Windlark.Engine;

/// <summary>Runs posted continuations on the engine's main thread, in the frame-loop task phase.</summary>
internal sealed class MainLoopSynchronizationContext(int mainThreadId) : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private volatile int _mainThreadId = mainThreadId;

    /// <summary>The thread that drains the queue; changed only when the runtime is handed to another thread.</summary>
    public int MainThreadId
    {
        get => _mainThreadId;
        set => _mainThreadId = value;
    }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (IsMainThread)
        {
            d(state);
            return;
        }
        using var done = new ManualResetEventSlim();
        Post(s => { try { d(s); } finally { done.Set(); } }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    public void RunPending()
    {
        // Work posted while draining runs too, up to a bound, so a chain of continuations cannot hang the frame.
        for (int i = 0; i < 100_000 && _queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e)
            {
                UnobservedErrors.Report(e);
            }
        }
    }
}
