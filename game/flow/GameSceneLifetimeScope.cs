using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;

namespace Windlark.Game.Application;

/// <summary>
/// The game scene's container: the tables, the application's one profile store, the camera service and the views
/// from the scene, and the two presenters it builds for this scene only.
/// </summary>
public class GameSceneLifetimeScope : LifetimeScope
{
    [SceneReference] internal StageInfoRepository _stageInfoRepository = null!;
    [SceneReference] internal PlayerMaster _playerMaster = null!;
    [SceneReference] internal CameraService _cameraService = null!;
    [SceneReference] internal GameView _gameView = null!;
    [SceneReference] internal ShopUIView _shopUIView = null!;
    [SceneReference] internal GameUIView _gameUIView = null!;
    [SceneReference] internal SuccessUIView _successUIView = null!;
    [SceneReference] internal FailUIView _failUIView = null!;

    protected override void Configure(IContainerBuilder builder)
    {
        builder.RegisterInstance(_playerMaster);
        builder.RegisterInstance(_stageInfoRepository);
        builder.RegisterInstance(UserInfoRepository.GetOrCreateInstance());
        builder.RegisterComponent(_cameraService);
        builder.RegisterComponent(_gameView);
        builder.RegisterComponent(_shopUIView);
        builder.RegisterComponent(_gameUIView);
        builder.RegisterComponent(_successUIView);
        builder.RegisterComponent(_failUIView);
        builder.RegisterEntryPoint<GameScenePresenter>();
        builder.RegisterEntryPoint<ShopUIPresenter>();
    }
}
