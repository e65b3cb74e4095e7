using TessaCommon.Domain;

namespace Windlark.App;

/// <summary>
/// <c>--level N</c>: moves the stored profile to course level N before the first scene, so that the window and the
/// course overview show that level's course without playing up to it.
/// </summary>
internal static class StartLevel
{
    /// <param name="displayLevel">The level as the player sees it, counted from 1.</param>
    public static void Apply(int displayLevel)
    {
        var repository = UserInfoRepository.GetOrCreateInstance();
        repository.UserInfo.Level = displayLevel - 1;
        repository.SetDirty();
        repository.Save(force: true);
        Windlark.Engine.Log.Info($"--level: the profile is on level {repository.UserInfo.DisplayLevel}.");
    }
}
