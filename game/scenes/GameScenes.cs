using Windlark.Engine;

namespace Windlark.Game.Scenes;

/// <summary>Registers every scene of the game with the engine, by name.</summary>
public static class GameScenes
{
    /// <summary>The scene opened when no other is asked for.</summary>
    public const string Default = SandboxScenes.Player;

    public static IReadOnlyList<string> Names { get; } = [SandboxScenes.Player, SandboxScenes.Physics];

    public static void RegisterAll()
    {
        SceneManager.Register(SandboxScenes.Player, SandboxScenes.BuildPlayerSandbox);
        SceneManager.Register(SandboxScenes.Physics, SandboxScenes.BuildPhysicsSandbox);
    }
}
