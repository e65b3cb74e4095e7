using TessaCommon;
using Windlark.Engine;

namespace Windlark.Service;

/// <summary>Loads the game scene. Every level plays in the same scene; the flow prepares its course for the stored level.</summary>
public static class SceneService
{
    public const string GameSceneName = "Game";

    /// <summary>How long the picture takes to fade out before a reload, and back in after it.</summary>
    public const float ReloadFadeSeconds = 0.35f;

    /// <summary>Replaces the current scene (a running game scene included) with a fresh "Game" at the end of the frame.</summary>
    public static void LoadSceneAtLevel(int level)
    {
        _ = level;
        SceneManager.LoadScene(GameSceneName);
    }

    /// <summary>
    /// Fades the picture out, replaces the scene under the cover, and fades the new scene in. The cover survives the
    /// load, and the fade-in only starts once the new scene has been built, so no frame shows a half-made scene.
    /// </summary>
    public static void ReloadSceneAtLevel(int level) =>
        Fade.Out(ReloadFadeSeconds, () =>
        {
            SceneManager.SceneLoaded += FadeInOnLoad;
            LoadSceneAtLevel(level);
        });

    private static void FadeInOnLoad(Scene scene)
    {
        _ = scene;
        SceneManager.SceneLoaded -= FadeInOnLoad;
        Fade.In(ReloadFadeSeconds);
    }
}
