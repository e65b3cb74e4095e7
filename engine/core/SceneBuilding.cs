namespace Windlark.Engine;

/// <summary>
/// Groups object creation the way an editor scene does: components added inside a batch get their
/// <c>Reset</c> when added and their <c>OnValidate</c> when the batch ends, and they all wake
/// (<c>Awake</c>, <c>OnEnable</c>) together after that, so fields configured after <c>AddComponent</c>
/// are in place when <c>Awake</c> runs. Scene builders run inside one batch automatically.
/// </summary>
public static class SceneBuilding
{
    public static IDisposable Batch() => EngineRuntime.Current.Objects.BeginBatch(editorHooks: true);

    public static bool IsBuilding => EngineRuntime.Current.Objects.InBatch;
}
