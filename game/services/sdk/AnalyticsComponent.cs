using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// The scene object side of an analytics SDK: it lives for the whole application, and the SDK counts as started only
/// while it does. Events that arrive before the SDK is initialised wait, and go out in order when it is.
/// </summary>
public abstract class AnalyticsComponent : Behaviour
{
    private const int MaxWaitingEvents = 256;

    private readonly List<AnalyticsEvent> _waiting = new();
    private bool _initialized;

    internal bool IsInitialized => _initialized && !IsDestroyed;

    protected abstract string SdkName { get; }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    /// <exception cref="InvalidOperationException">No component of the SDK exists.</exception>
    protected static void Initialize(AnalyticsComponent? sdk, string name)
    {
        if (!IsAlive(sdk)) throw new InvalidOperationException($"{name}: add its component to a scene object before initialising it.");
        sdk!.Initialize();
    }

    // An event is a value, not a callback: reporting one in play makes no closure.
    private protected static void Send(AnalyticsComponent? sdk, string name, in AnalyticsEvent e)
    {
        if (!IsAlive(sdk))
        {
            Log.Warning($"{name}: not started, event dropped");
            return;
        }
        sdk!.Record(e);
    }

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        Log.Info($"{SdkName}: initialised");
        foreach (var e in _waiting) Write(e);
        _waiting.Clear();
    }

    private void Record(in AnalyticsEvent e)
    {
        if (_initialized)
        {
            Write(e);
            return;
        }
        if (_waiting.Count < MaxWaitingEvents) _waiting.Add(e);
        else Log.Warning($"{SdkName}: not initialised, event dropped");
    }

    private void Write(in AnalyticsEvent e)
    {
        if (e.Second is null) AnalyticsJournal.Append(SdkName, e.Kind, e.StatusField, e.Status, e.First);
        else AnalyticsJournal.Append(SdkName, e.Kind, e.StatusField, e.Status, e.First, e.Second);
    }
}
