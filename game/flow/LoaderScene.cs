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
/// <remarks>
/// The profile is read at once: nothing may be saved before its record is checked, or a file with an unusable record
/// would become the previous good copy. The rest waits for the second frame, so the first one shows this scene's
/// sky-coloured screen as soon as the window is open and the game's build (a tenth of a second) happens behind it.
/// </remarks>
public class LoaderScene : Behaviour
{
    private bool _shown;

    protected override void Awake()
    {
        UserInfoRepository.GetOrCreateInstance();
        Windlark.Engine.Application.Quitting -= SaveProfile;
        Windlark.Engine.Application.Quitting += SaveProfile;
    }

    protected override void Update()
    {
        if (!_shown)
        {
            _shown = true;
            return;
        }
        Enabled = false;
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.PrepareRecordWriter();
        SettingsRepository.Apply(SettingsRepository.Load());
        Windlark.Engine.Audio.PlayMusic(static () => MusicScore.Shared);
        SceneService.LoadSceneAtLevel(repository.UserInfo.Level);
    }

    // A refusing disk does not throw here either: the store logs it once and closing goes on.
    private static void SaveProfile() => UserInfoRepository.GetOrCreateInstance().Save(force: true);
}
