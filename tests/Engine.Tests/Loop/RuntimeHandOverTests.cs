using Xunit;

namespace Windlark.Engine.Tests.Loop;

/// <summary>
/// A runtime built on a worker (as the window builds it while it opens) and handed to the thread that runs its frames:
/// what was begun on the worker goes on in that thread's frames, as if it had been begun there.
/// </summary>
public sealed class RuntimeHandOverTests
{
    [Fact]
    public void Awaits_begun_on_the_building_thread_resume_in_the_frames_of_the_thread_it_was_handed_to()
    {
        int main = Environment.CurrentManagedThreadId;
        var answer = new TaskCompletionSource<bool>();
        var resumed = new List<(string Step, bool OnMain, int Frame)>();
        HeadlessHost? built = null;
        bool mainBeforeHandOver = true;
        OnAnotherThread(() =>
        {
            built = new HeadlessHost();
            async Task Chain()
            {
                await FrameTask.NextFrame();
                resumed.Add(("next frame", Environment.CurrentManagedThreadId == main, Time.FrameCount));
                // Completed from another thread below, as an outside SDK's callback might be.
                await answer.Task;
                resumed.Add(("answer", Environment.CurrentManagedThreadId == main, Time.FrameCount));
            }
            Chain().Forget();
            SynchronizationContext.SetSynchronizationContext(null);
        });

        using var host = built!;
        mainBeforeHandOver = host.Runtime.IsMainThread;
        host.Runtime.MoveToCurrentThread();
        Assert.False(mainBeforeHandOver);
        Assert.True(host.Runtime.IsMainThread);
        bool mainElsewhere = true;
        OnAnotherThread(() => mainElsewhere = host.Runtime.IsMainThread);
        Assert.False(mainElsewhere);

        host.Step();
        OnAnotherThread(() => answer.SetResult(true));
        Assert.Single(resumed);
        host.Step();

        Assert.Equal([("next frame", true, 0), ("answer", true, 1)], resumed);
    }

    private static void OnAnotherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void A_disposed_runtime_cannot_be_handed_over()
    {
        var host = new HeadlessHost();
        host.Dispose();
        Assert.Throws<ObjectDisposedException>(host.Runtime.MoveToCurrentThread);
    }
}
