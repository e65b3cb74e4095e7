using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene opened when no other is asked for.</summary>
    public const string Default = CourseTestScene.Name;

    public static IReadOnlyList<string> Names { get; } = [CourseTestScene.Name, CourseOverviewScene.Name, SandboxScenes.Player, SandboxScenes.Physics, ScreensDevScene.Name];

    public static void RegisterAll()
    {
        SceneManager.Register(CourseTestScene.Name, CourseTestScene.Build);
        SceneManager.Register(CourseOverviewScene.Name, CourseOverviewScene.Build);
        SceneManager.Register(SandboxScenes.Player, SandboxScenes.BuildPlayerSandbox);
        SceneManager.Register(SandboxScenes.Physics, SandboxScenes.BuildPhysicsSandbox);
        SceneManager.Register(ScreensDevScene.Name, ScreensDevScene.Build);
    }
}
