using Windlark.Engine;

namespace Windlark.Service.Sdk;

/// <summary>
/// The scene object side of an analytics SDK: it lives for the whole application, and the SDK counts as started only
/// while it does. Events that arrive before the SDK is initialised wait, and go out in order when it is.
/// </summary>
public abstract class AnalyticsComponent : Behaviour
{
    private const int MaxWaitingEvents = 256;

    private readonly List<Action> _waiting = new();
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

    protected static void Send(AnalyticsComponent? sdk, string name, Action send)
    {
        if (!IsAlive(sdk))
        {
            Log.Warning($"{name}: not started, event dropped");
            return;
        }
        sdk!.Record(send);
    }

    private void Initialize()
    {
        if (_initialized) return;
        _initialized = true;
        Log.Info($"{SdkName}: initialised");
        foreach (var send in _waiting) send();
        _waiting.Clear();
    }

    private void Record(Action send)
    {
        if (_initialized)
        {
            send();
            return;
        }
        if (_waiting.Count < MaxWaitingEvents) _waiting.Add(send);
        else Log.Warning($"{SdkName}: not initialised, event dropped");
    }
}
