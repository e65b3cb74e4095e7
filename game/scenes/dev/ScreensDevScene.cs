using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Presentation.UI;

namespace Windlark.Game.Scenes;

/// <summary>
/// Every screen of the game over the course, without the flow: a tour that shows each in turn (N skips ahead), so
/// the screens can be looked at and photographed on their own. The shop is the real one, on the real profile.
/// </summary>
public static class ScreensDevScene
{
    public const string Name = "screens";

    public static void Build(Scene scene)
    {
        _ = scene;
        var master = PlayerMaster.Load();
        var course = GameCourse.Build(master);
        var repository = UserInfoRepository.GetOrCreateInstance();
        var driver = new GameObject("ScreensTour").AddComponent<ScreensTour>();
        driver._course = course;
        driver._shopView = ShopScreen.Build();
        driver._shop = new ShopUIPresenter(master, repository, driver._shopView);
        driver._hud = HudScreen.Build(course.View);
        driver._success = SuccessScreen.Build();
        driver._fail = FailScreen.Build(course.View);
        DebugScreen.Build(course.Player);
    }
}
