namespace Windlark.Engine;

/// <summary>
/// Scenes are built by name from registered builders. A load replaces the current scene at the end of
/// the frame: every object not marked to survive is destroyed, then the builder runs and its objects wake.
/// </summary>
public static class SceneManager
{
    /// <summary>Registers (or replaces) the builder of a scene name.</summary>
    public static void Register(string name, Action<Scene> builder) => EngineRuntime.Current.Scenes.Register(name, builder);

    public static bool IsRegistered(string name) => EngineRuntime.Current.Scenes.IsRegistered(name);

    /// <summary>Loads the scene in place of the current one, at the end of the current frame.</summary>
    public static void LoadScene(string name) => EngineRuntime.Current.Scenes.RequestLoad(name);

    /// <summary>Loads the scene now. Only for hosts and tests; game code uses <see cref="LoadScene"/>.</summary>
    public static void LoadSceneImmediate(string name) => EngineRuntime.Current.Scenes.LoadNow(name);

    public static Scene ActiveScene => EngineRuntime.Current.Scenes.Active;

    /// <summary>Raised after a scene has been built and its objects have woken.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => EngineRuntime.Current.Scenes.Loaded += value;
        remove => EngineRuntime.Current.Scenes.Loaded -= value;
    }
}
