/*
 * Settles one task by whichever comes first, the tween's end through Finish or the token through
 * Cancelled, which Arm hooks up.
 */
namespace Windlark.Engine;

/// <summary>One task handed out by <see cref="Tween.ToTask"/>, with its cancellation registration.</summary>
internal sealed class TweenWaiter(Tween tween, CancellationToken token)
{
    private readonly TaskCompletionSource _source = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private CancellationTokenRegistration _registration;

    public Task Task => _source.Task;

    public void Arm()
    {
        if (token.CanBeCanceled) _registration = token.Register(static s => ((TweenWaiter)s!).Cancelled(), this);
    }

    private void Cancelled()
    {
        // Must precede the call below: that may kill the tween at once, and Finish would then
        // complete the task instead of cancelling it.
        _source.TrySetCanceled(token);
        tween.OnWaiterCancelled();
    }

    public void Finish()
    {
        _registration.Dispose();
        _source.TrySetResult();
    }
}
