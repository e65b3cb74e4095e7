using System.Collections;

namespace Windlark.Engine;

/// <summary>A running routine started by <see cref="Behaviour.StartCoroutine"/>; yield it from another routine to wait for it.</summary>
public sealed class Coroutine
{
    // Room for a routine and the few it nests, so that a reused one's first push makes no array.
    internal readonly Stack<IEnumerator> Stack = new(4);
    internal object? Waiting;
    internal double WaitUntilTime;
    internal double WaitUntilRealtime;
    internal int LastAdvancedFrame = -1;

    internal Coroutine(Behaviour owner) => Owner = owner;

    public Behaviour Owner { get; private set; }

    /// <summary>Started without a handle, so the scheduler may reuse it once done.</summary>
    internal bool Recyclable;

    internal Coroutine Reuse(Behaviour owner)
    {
        Owner = owner;
        Stack.Clear();
        Waiting = null;
        WaitUntilTime = 0;
        WaitUntilRealtime = 0;
        LastAdvancedFrame = -1;
        IsDone = false;
        return this;
    }

    public bool IsDone { get; internal set; }
}

/// <summary>Waits the given seconds of scaled game time; does not advance while the time scale is 0.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>A yield instruction that waits while <see cref="KeepWaiting"/> is true, checked once per frame.</summary>
public abstract class CustomYieldInstruction
{
    public abstract bool KeepWaiting { get; }
}

public sealed class WaitUntil(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => !predicate();
}

public sealed class WaitWhile(Func<bool> predicate) : CustomYieldInstruction
{
    public override bool KeepWaiting => predicate();
}
