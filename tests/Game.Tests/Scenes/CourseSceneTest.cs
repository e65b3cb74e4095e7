using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Windlark.Game.Scenes;

namespace Windlark.Game.Tests.Scenes;

/// <summary>
/// A test on the real course, the way the game opens it today: the course test scene in a headless host with a
/// scratch data directory and a fresh profile.
/// </summary>
public abstract class CourseSceneTest : IDisposable
{
    /// <param name="drawn">Whether what only feeds the picture (particles, labels, the shadow) runs, as in a window.</param>
    protected CourseSceneTest(bool drawn = false)
    {
        UserInfoRepository.ForgetSharedInstance();
        Host = new HeadlessHost(dataDirectory: Path.Combine(Path.GetTempPath(), "windlark-tests", Guid.NewGuid().ToString("N")), drawn: drawn);
        GameScenes.RegisterAll();
        Host.LoadScene(CourseTestScene.Name);
        View = GameObject.FindObjectOfType<GameView>()!;
        Player = GameObject.FindObjectOfType<Player>()!;
    }

    protected HeadlessHost Host { get; }

    protected GameView View { get; }

    protected Player Player { get; }

    public void Dispose()
    {
        Host.Dispose();
        UserInfoRepository.ForgetSharedInstance();
    }
}
