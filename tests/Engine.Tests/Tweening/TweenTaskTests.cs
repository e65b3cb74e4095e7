/*
 * Covers awaiting a tween through ToTask and AwaitCompletion. The way a tween ends decides how the
 * task ends: completion and a kill finish it normally, while a cancelled token cancels it and
 * kills the tween. Board is a small component whose routine awaits its own move, and the host's
 * frames drive both.
 */
using Xunit;

namespace Windlark.Engine.Tests.Tweening;

public sealed class TweenTaskTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameStep: 0.02f);

    public void Dispose() => _host.Dispose();

    private sealed class Board : Behaviour
    {
        public string State = "idle";

        public async Task Rise()
        {
            State = "rising";
            // Passes both a link and the destroy token, so destruction could end the move either
            // way; the destroy test pins that the link wins.
            await Transform.DOLocalMoveY(0.3f, 0.4f).SetEase(Ease.OutBack).SetLink(GameObject).ToTask(DestroyCancellationToken);
            State = "risen";
        }
    }

    [Fact]
    public void A_routine_awaits_the_move_and_resumes_on_the_frame_loop()
    {
        var board = new GameObject("board").AddComponent<Board>();
        var routine = board.Rise();
        // 0.4 s is 20 frames, so 19 frames leave the move one short; the next 3 pass its end and
        // leave room for the routine to resume.
        _host.RunFrames(19);
        Assert.Equal("rising", board.State);
        _host.RunFrames(3);
        Assert.Equal("risen", board.State);
        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(0.3f, board.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Destroying_the_board_kills_the_move_and_lets_the_routine_go_on()
    {
        var board = new GameObject("board").AddComponent<Board>();
        var routine = board.Rise();
        _host.RunFrames(5);
        EngineObject.Destroy(board.GameObject);
        _host.Step();
        float frozen = board.Transform.LocalPosition.Y;
        _host.RunFrames(3);
        // The link kills the move, and a killed move's task ends normally, so the routine is not left hanging.
        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(frozen, board.Transform.LocalPosition.Y);
        Assert.True(frozen < 0.3f);
        Assert.Equal(0, _host.Runtime.GetSystem<TweenSystem>().ActiveCount);
    }

    [Fact]
    public void Cancelling_through_the_destroy_token_alone_cancels_the_routine()
    {
        var go = new GameObject("board");
        var board = go.AddComponent<Board>();
        // No SetLink here: the token is the one thing tying the move to the object, so the task
        // ends cancelled instead of normally.
        var move = board.Transform.DOLocalMoveY(1f, 1f);
        var task = move.ToTask(board.DestroyCancellationToken);
        _host.RunFrames(2);
        EngineObject.Destroy(go);
        _host.Step();
        Assert.True(task.IsCanceled);
        Assert.False(move.IsActive());
    }

    [Fact]
    public void Tasks_end_on_completion_on_kill_and_on_cancellation()
    {
        var completes = Tween.To(() => 0f, _ => { }, 1f, 0.1f);
        var completesTask = completes.ToTask();
        var killed = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var killedTask = killed.AwaitCompletion();
        using var cts = new CancellationTokenSource();
        var cancelled = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var cancelledTask = cancelled.ToTask(cts.Token);

        _host.RunFrames(3);
        Assert.False(completesTask.IsCompleted || killedTask.IsCompleted || cancelledTask.IsCompleted);
        killed.Kill();
        // The task is finished as soon as Kill returns, with no frame in between, and the same
        // holds for the cancel below.
        Assert.True(killedTask.IsCompletedSuccessfully);
        cts.Cancel();
        Assert.True(cancelledTask.IsCanceled);
        Assert.False(cancelled.IsActive());
        _host.RunFrames(3);
        Assert.True(completesTask.IsCompletedSuccessfully);
        Assert.True(completes.ToTask().IsCompleted, "a finished tween hands out a finished task");
    }
}
