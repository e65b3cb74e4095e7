/*
 * Compares FrameCallback with real R3 subscriptions and checks its order in the list, stopping,
 * one-time conditions, errors and allocation. A callback is built once with its state and action,
 * then Start puts it on a frame provider and Dispose takes it off, as often as wanted. The tests
 * that look at order let callbacks and subscribers write names to the shared _log while the host
 * steps, so the order of entries is the order in which they ran.
 */
using R3;
using Xunit;

namespace Windlark.Engine.Tests.Loop;

/// <summary>
/// A switchable frame callback behaves as the R3 subscription it replaces: each start joins the end of the
/// provider's list, a stop holds from the next run, and starting and stopping again and again allocates nothing.
/// </summary>
public sealed class FrameCallbackTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private FrameCallback<List<string>> Named(string name) => new(_log, log => log.Add(name));

    /// <summary>
    /// The script: 's' starts the callback, 'x' stops it, 'l' adds another subscriber, '.' runs one frame. An R3
    /// subscription that is made and disposed at the same moments logs beside it; both logs must match.
    /// </summary>
    [Theory]
    [InlineData("s..x..")]
    [InlineData("s.xs.")]
    [InlineData("sxs..")]
    [InlineData("s.lx.s.")]
    [InlineData("xs.x")]
    [InlineData("s.ls.xs..")]
    [InlineData("sl.xls.")]
    public void Runs_and_stops_like_a_subscription_made_and_disposed_at_the_same_moments(string script)
    {
        // Takes what the R3 subscription logs, while _log takes what the callback logs; the other
        // subscribers write to both.
        var reference = new List<string>();
        var callback = Named("callback");
        IDisposable? subscription = null;
        var others = new List<IDisposable>();
        int added = 0;
        foreach (char c in script)
        {
            switch (c)
            {
                case 's':
                    callback.Start(EngineStreams.Update);
                    // Starting a callback that is already running must act like leaving the list
                    // and joining again at its end. In "s.ls.xs.." the second start therefore puts
                    // the callback behind other0, and the next frame logs other0 first.
                    subscription?.Dispose();
                    subscription = EngineStreams.EveryUpdate().Subscribe(reference, static (_, log) => log.Add("callback"));
                    break;
                case 'x':
                    callback.Dispose();
                    subscription?.Dispose();
                    subscription = null;
                    break;
                case 'l':
                    // Numbered names keep two extra subscribers apart, as in "sl.xls.", so a swap
                    // of the two would show up.
                    string name = "other" + added++;
                    others.Add(EngineStreams.EveryUpdate().Subscribe((_log, reference, name), static (_, t) =>
                    {
                        // Writing the same name to both logs fixes the callback's place relative
                        // to this subscriber, which a count of runs alone would not show.
                        t._log.Add(t.name);
                        t.reference.Add(t.name);
                    }));
                    break;
                default:
                    _host.Step();
                    break;
            }
        }
        subscription?.Dispose();
        foreach (var other in others) other.Dispose();

        // Without this, a frame loop that ran nothing would leave two empty logs and pass.
        Assert.NotEmpty(reference);
        Assert.Equal(reference, _log);
    }

    [Fact]
    public void Started_again_after_a_later_subscriber_it_runs_after_that_one()
    {
        var callback = Named("callback");
        callback.Start(EngineStreams.Update);
        _host.Step();
        callback.Dispose();
        using var later = EngineStreams.EveryUpdate().Subscribe(_log, static (_, log) => log.Add("later"));
        callback.Start(EngineStreams.Update);
        _host.Step();

        Assert.Equal(new[] { "callback", "later", "callback" }, _log);
    }

    [Fact]
    public void A_stop_from_within_a_tick_holds_for_a_callback_later_in_the_list()
    {
        var second = Named("second");
        // Joins the list ahead of the second callback and stops it in the very first frame, before
        // its turn comes. In the two later frames it disposes a callback that has already stopped,
        // which must do no harm.
        var first = new FrameCallback<FrameCallback<List<string>>>(second, s => s.Dispose());
        first.Start(EngineStreams.Update);
        second.Start(EngineStreams.Update);
        _host.RunFrames(3);

        Assert.Empty(_log);
        Assert.False(second.IsRunning);
    }

    [Theory]
    [InlineData(new[] { false, false, true, true }, 1)]
    [InlineData(new[] { true, true }, 1)]
    [InlineData(new[] { false, false, false }, 0)]
    public void With_a_condition_it_runs_once_the_first_frame_the_condition_holds(bool[] conditionPerFrame, int runs)
    {
        int frame = 0, ran = 0;
        // The condition reads the loop's own variable, which moves on only after the step, so each
        // frame sees its own entry of the array.
        var callback = new FrameCallback<bool[]>(conditionPerFrame, _ => ran++, onceWhen: c => c[frame]);
        callback.Start(EngineStreams.Update);
        for (; frame < conditionPerFrame.Length; frame++) _host.Step();

        Assert.Equal(runs, ran);
        // Running once also ends the callback: with false, false, true, true it runs in the third
        // frame and not in the fourth. When the condition never holds it is still running,
        // waiting.
        Assert.Equal(runs == 0, callback.IsRunning);
    }

    [Fact]
    public void A_callback_that_throws_is_reported_and_keeps_running()
    {
        var reported = new List<Exception>();
        UnobservedErrors.Reported += reported.Add;
        int runs = 0;
        var callback = new FrameCallback<object?>(null, _ =>
        {
            runs++;
            throw new InvalidOperationException("boom");
        });
        callback.Start(EngineStreams.FixedStep);
        _host.RunFrames(2);
        // The event is static and would go on calling this list after the test. A new delegate for
        // the same list and method equals the one added, so this removes it.
        UnobservedErrors.Reported -= reported.Add;

        // Each 0.02 s frame has one physics step, so the second run shows that the first exception
        // did not take the callback off the list.
        Assert.Equal(2, runs);
        Assert.Equal(2, reported.Count);
        Assert.All(reported, e => Assert.Equal("boom", e.Message));
    }

    [Fact]
    public void Switching_on_and_off_every_frame_allocates_nothing()
    {
        int runs = 0;
        var callback = new FrameCallback<object?>(null, _ => runs++);
        // Goes through starting, stopping and restarting before the measurement, with one run per
        // round.
        for (int i = 0; i < 4; i++)
        {
            callback.Start(EngineStreams.FixedStep);
            callback.Dispose();
            callback.Start(EngineStreams.FixedStep);
            _host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // The first step of a round runs the callback once. The second step comes after a
            // stop, a start and another stop, and must not run it, so 100 rounds add 100 runs to
            // the 4 from before.
            callback.Start(EngineStreams.FixedStep);
            _host.Step();
            callback.Dispose();
            callback.Start(EngineStreams.FixedStep);
            callback.Dispose();
            _host.Step();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(104, runs);
    }
}
