using R3;

namespace Windlark.Engine;

/// <summary>
/// A callback run once per tick of a frame provider while switched on: what <c>EveryUpdate(provider).Subscribe(…)</c>
/// does, made once and switched on and off again as often as needed without allocating.
/// </summary>
/// <remarks>
/// <see cref="Start"/> joins the end of the provider's list, as a new subscription would, and runs from the next tick;
/// <see cref="Dispose"/> stops it before its next run, from within a tick too. A callback that throws is reported like an
/// R3 subscription without an error handler and keeps running. With a <c>once</c> condition it runs the first tick the
/// condition holds and then stops, like <c>Where(…).Take(1)</c>. Main thread only.
/// </remarks>
public sealed class FrameCallback<TState> : IDisposable
{
    private readonly TState _state;
    private readonly Action<TState> _action;
    private readonly Func<TState, bool>? _onceWhen;
    // A stopped item stays in the provider's list until its next tick; switched on again meanwhile, the other one
    // takes the end of the list, so the order is that of a fresh subscription.
    private readonly Item _first;
    private readonly Item _second;
    private Item? _live;

    public FrameCallback(TState state, Action<TState> action, Func<TState, bool>? onceWhen = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _state = state;
        _action = action;
        _onceWhen = onceWhen;
        _first = new Item(this);
        _second = new Item(this);
    }

    public bool IsRunning => _live is not null;

    /// <summary>Switches the callback on (again) on <paramref name="provider"/>; returns itself, to be disposed when it should stop.</summary>
    public FrameCallback<TState> Start(FrameProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        Dispose();
        var item = _first.IsRegistered ? _second.IsRegistered ? new Item(this) : _second : _first;
        item.IsRegistered = true;
        _live = item;
        provider.Register(item);
        return this;
    }

    public void Dispose() => _live = null;

    private sealed class Item(FrameCallback<TState> owner) : IFrameRunnerWorkItem
    {
        internal bool IsRegistered;

        public bool MoveNext(long frameCount)
        {
            if (!ReferenceEquals(owner._live, this))
            {
                IsRegistered = false;
                return false;
            }
            try
            {
                if (owner._onceWhen is { } when)
                {
                    if (!when(owner._state)) return true;
                    owner._live = null;
                }
                owner._action(owner._state);
            }
            catch (Exception e)
            {
                ObservableSystem.GetUnhandledExceptionHandler()(e);
            }
            if (ReferenceEquals(owner._live, this)) return true;
            IsRegistered = false;
            return false;
        }
    }
}
