using System.Collections;

namespace Windlark.Engine;

/// <summary>
/// Runs coroutines: the first step inside <c>StartCoroutine</c>, later steps once per frame after <c>Update</c>.
/// <c>yield return null</c> waits one frame; <see cref="WaitForSeconds"/> scaled time; <see cref="WaitForSecondsRealtime"/>
/// real time; a nested enumerator or a <see cref="Coroutine"/> runs to its end first.
/// </summary>
internal sealed class CoroutineScheduler(EngineRuntime runtime)
{
    // Room for the routines a scene runs at once from the start: grown while playing, the lists would allocate on
    // whichever frame first runs one more routine than any before it.
    private const int ExpectedRoutines = 64;

    private readonly List<Coroutine> _running = new(ExpectedRoutines);
    // The bookkeeping of finished coroutines that nobody holds a handle to, for the next such start; a few made ahead,
    // so that the first routines started without a handle in play (a delayed change of state) make none.
    private readonly Stack<Coroutine> _spare = MakeSpares();

    private const int SparesAhead = 8;

    private static Stack<Coroutine> MakeSpares()
    {
        var spares = new Stack<Coroutine>(ExpectedRoutines);
        for (int i = 0; i < SparesAhead; i++) spares.Push(new Coroutine(null!));
        return spares;
    }

    public Coroutine Start(Behaviour owner, IEnumerator routine) => Start(owner, routine, recycle: false);

    /// <summary>Like <see cref="Start(Behaviour, IEnumerator)"/> for a caller that keeps no handle: the bookkeeping is reused once the routine ends.</summary>
    public void Run(Behaviour owner, IEnumerator routine) => Start(owner, routine, recycle: true);

    private Coroutine Start(Behaviour owner, IEnumerator routine, bool recycle)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = recycle && _spare.TryPop(out var spare) ? spare.Reuse(owner) : new Coroutine(owner);
        co.Recyclable = recycle;
        co.Stack.Push(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            co.IsDone = true;
            Log.Warning($"Coroutine not started: '{owner.Name}' is inactive or destroyed.");
            if (recycle) _spare.Push(co);
            return co;
        }
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var co in _running)
        {
            if (ReferenceEquals(co.Owner, owner)) Stop(co);
        }
    }

    public void Tick()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var co = _running[i];
            if (co.IsDone) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                Stop(co);
                continue;
            }
            if (co.LastAdvancedFrame == runtime.Time.FrameOfNow || IsStillWaiting(co)) continue;
            Advance(co);
        }
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsDone) _running[kept++] = co;
            else if (co.Recyclable) _spare.Push(co);
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    private bool IsStillWaiting(Coroutine co) => co.Waiting switch
    {
        null => false,
        WaitForSeconds => !TimeState.IsDue(runtime.Time.Time, co.WaitUntilTime),
        WaitForSecondsRealtime => !TimeState.IsDue(runtime.Time.RealtimeSinceStartup, co.WaitUntilRealtime),
        Coroutine other => !other.IsDone,
        CustomYieldInstruction c => c.KeepWaiting,
        System.Threading.Tasks.Task t => !t.IsCompleted,
        _ => false,
    };

    private void Advance(Coroutine co)
    {
        co.Waiting = null;
        co.LastAdvancedFrame = runtime.Time.FrameOfNow;
        while (co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(e);
                Stop(co);
                return;
            }
            if (co.IsDone) return;
            if (!moved)
            {
                co.Stack.Pop();
                continue;
            }
            var yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    co.WaitUntilTime = runtime.Time.Time + w.Seconds;
                    break;
                case WaitForSecondsRealtime r:
                    co.WaitUntilRealtime = runtime.Time.RealtimeSinceStartup + r.Seconds;
                    break;
            }
            co.Waiting = yielded;
            return;
        }
        co.IsDone = true;
    }
}
