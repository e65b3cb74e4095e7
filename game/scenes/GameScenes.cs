using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene opened at launch: it loads the profile and opens the game.</summary>
    public const string Default = LoaderSceneContent.Name;

    /// <summary>The scenes a player or a developer may open with <c>--scene</c>.</summary>
    public static IReadOnlyList<string> Names { get; } =
        [LoaderSceneContent.Name, GameSceneContent.Name, CourseTestScene.Name, CourseOverviewScene.Name, SandboxScenes.Player, SandboxScenes.Physics, ScreensDevScene.Name];

    public static void RegisterAll()
    {
        SceneManager.Register(LoaderSceneContent.Name, LoaderSceneContent.Build);
        SceneManager.Register(GameSceneContent.Name, GameSceneContent.Build);
        SceneManager.Register(CourseTestScene.Name, CourseTestScene.Build);
        SceneManager.Register(CourseOverviewScene.Name, CourseOverviewScene.Build);
        SceneManager.Register(SandboxScenes.Player, SandboxScenes.BuildPlayerSandbox);
        SceneManager.Register(SandboxScenes.Physics, SandboxScenes.BuildPhysicsSandbox);
        SceneManager.Register(ScreensDevScene.Name, ScreensDevScene.Build);
    }
}
