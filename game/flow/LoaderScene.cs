using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Infrastructure;
using Windlark.Service;

namespace Windlark.Game.Presentation;

/// <summary>
/// The first scene's one job: have the profile loaded (or made), then open the game scene. From here on the profile is
/// also written when the window closes, so that nothing earned since the last save is lost. The music starts here too,
/// once made, and plays on through every scene after.
/// </summary>
public class LoaderScene : Behaviour
{
    protected override void Awake()
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.PrepareRecordWriter();
        SettingsRepository.Apply(SettingsRepository.Load());
        Windlark.Engine.Audio.PlayMusic(static () => MusicScore.Shared);
        Windlark.Engine.Application.Quitting -= SaveProfile;
        Windlark.Engine.Application.Quitting += SaveProfile;
        SceneService.LoadSceneAtLevel(repository.UserInfo.Level);
    }

    // A refusing disk does not throw here either: the store logs it once and closing goes on.
    private static void SaveProfile() => UserInfoRepository.GetOrCreateInstance().Save(force: true);
}
