namespace Windlark.Engine.Tests.Support;

/// <summary>
/// Records every life-cycle callback into <see cref="Own"/> and, as "label:Callback", into the shared <see cref="Log"/>
/// (which is not set yet when <c>Reset</c> runs inside <c>AddComponent</c>).
/// </summary>
public class LifecycleProbe : Behaviour
{
    public readonly List<string> Own = new();
    public CallLog? Log;
    public string Label = "probe";

    /// <summary>Runs inside the named callback, after it is recorded.</summary>
    public Action<LifecycleProbe, string>? OnCall;

    private void Record(string callback)
    {
        Own.Add(callback);
        Log?.Add(Label + ":" + callback);
        OnCall?.Invoke(this, callback);
    }

    protected internal override void Reset() => Record("Reset");
    protected internal override void OnValidate() => Record("OnValidate");
    protected internal override void Awake() => Record("Awake");
    protected internal override void OnEnable() => Record("OnEnable");
    protected internal override void Start() => Record("Start");
    protected internal override void FixedUpdate() => Record("FixedUpdate");
    protected internal override void Update() => Record("Update");
    protected internal override void LateUpdate() => Record("LateUpdate");
    protected internal override void OnDisable() => Record("OnDisable");
    protected internal override void OnDestroy() => Record("OnDestroy");
}
