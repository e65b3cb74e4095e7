using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Application;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Service;

namespace Windlark.Game.Scenes;

/// <summary>
/// The scene "Game", as an editor would hold it: the course, the screens each on its canvas, the debug overlay in
/// development builds, and the scope that wires them to the flow.
/// </summary>
public static class GameSceneContent
{
    public const string Name = SceneService.GameSceneName;

    public static void Build(Scene scene)
    {
        _ = scene;
        var master = PlayerMaster.Load();
        // The course holds what every level of the catalogue places, and reaches its farthest goal.
        var stages = StageInfoRepository.Load();
        // Past the catalogue's end the level's course is made from its number; the course must hold that one too.
        var level = StageGenerator.StageFor(stages, UserInfoRepository.GetOrCreateInstance().UserInfo.Level);
        var course = GameCourse.Build(master, stages, level);
        FlightRibbon.Build(course);
        var shop = ShopScreen.Build();
        var hud = HudScreen.Build(course.View);
        ShopScreen.AddBalance(shop, hud);
        var success = SuccessScreen.Build(course.Celebration);
        var fail = FailScreen.Build(course.View);
        DebugScreen.Build(course.Player);
        SaveNoticeScreen.Build(UserInfoRepository.GetOrCreateInstance());
        var pause = PauseScreen.Build();

        var binder = course.WorldLabels.GameObject.AddComponent<CanvasCameraBinder>();
        binder._canvas = course.WorldLabels;

        var scope = new GameObject("GameSceneLifetimeScope").AddComponent<GameSceneLifetimeScope>();
        scope._stageInfoRepository = stages;
        scope._playerMaster = master;
        scope._cameraService = course.Cameras;
        scope._gameView = course.View;
        scope._shopUIView = shop;
        scope._gameUIView = hud;
        scope._successUIView = success;
        scope._failUIView = fail;
        scope.AutoInjectGameObjects.Add(course.WorldLabels.GameObject);
        scope.AutoInjectGameObjects.Add(pause._overlay);
        scope.AutoInjectGameObjects.Add(pause._settings.GameObject);
    }
}
