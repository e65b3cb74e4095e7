using Windlark.Engine;

namespace Windlark.Service;

/// <summary>Loads the game scene. Every level plays in the same scene; the flow prepares its course for the stored level.</summary>
public static class SceneService
{
    public const string GameSceneName = "Game";

    /// <summary>Replaces the current scene (a running game scene included) with a fresh "Game" at the end of the frame.</summary>
    public static void LoadSceneAtLevel(int level)
    {
        _ = level;
        SceneManager.LoadScene(GameSceneName);
    }
}
