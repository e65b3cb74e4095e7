using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Service;

namespace Windlark.Game.Presentation;

/// <summary>The first scene's one job: have the profile loaded (or made), then open the game scene.</summary>
public class LoaderScene : Behaviour
{
    protected override void Awake()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        SceneService.LoadSceneAtLevel(repository.UserInfo.Level);
    }
}
