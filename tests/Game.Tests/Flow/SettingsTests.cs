/*
 * Drives the settings screen through real key presses and taps, then checks the engine's audio,
 * screen and frame-time values as well as what is stored. The tests that use the screen go through
 * OpenSettings and Click; those about the stored record write PlayerPrefs or its files directly
 * and call SettingsRepository. Restart followed by Launch stands for the next start of the game,
 * and the reset test also counts the backup files in the data folder.
 */
using TessaCommon.Domain;
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation.UI;
using Xunit;

namespace Windlark.Game.Tests.Flow;

public sealed class SettingsTests : GameFlowFixture
{
    /// <summary>
    /// Looked up on each use, because a restart or a progress reset leaves the game with newly
    /// built scene objects.
    /// </summary>
    private PauseController Pause => GameObject.FindObjectOfType<PauseController>()!;

    private SettingsView OpenSettings()
    {
        // Esc brings up the pause overlay, and only then can its settings button be tapped. Each
        // input is followed by a step so that the game handles it before the next one.
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Tap((RectTransform)Pause._settingsButton.Transform);
        Host.Step();
        Assert.True(Pause.SettingsOpen);
        return Pause._settings;
    }

    private void Click(Button button) => Tap((RectTransform)button.Transform);

    [Fact]
    public void Changed_settings_take_effect_at_once_are_stored_and_apply_again_at_the_next_start()
    {
        var view = OpenSettings();
        Click(view._volumeDown);
        Click(view._volumeDown);
        Click(view._sound);
        Click(view._frameTime);
        Click(view._fullScreen);

        // Four decimals are compared because the volume is a float reached in steps.
        Assert.Equal(0.6f, Audio.Volume, 4);
        Assert.True(Audio.Muted);
        Assert.True(Engine.Application.ShowFrameTime);
        Assert.True(Screen.FullScreen);
        Assert.Equal("60%", view._volumeText.Value);
        Assert.Equal("OFF", view._soundText.Value);

        // The test makes no save call of its own, so the same four values after the relaunch show
        // that the settings were stored without one.
        Restart();
        Launch();
        Assert.Equal(0.6f, Audio.Volume, 4);
        Assert.True(Audio.Muted);
        Assert.True(Engine.Application.ShowFrameTime);
        Assert.True(Screen.FullScreen);
    }

    [Fact]
    public void Back_and_esc_return_to_the_pause_overlay_and_the_volume_stays_within_0_and_1()
    {
        var view = OpenSettings();
        // Clicks beyond either end must leave the volume at that end: five up have to give 1, and
        // fifteen down from there have to give 0.
        for (int i = 0; i < 5; i++) Click(view._volumeUp);
        Assert.Equal(1f, Audio.Volume, 4);
        for (int i = 0; i < 15; i++) Click(view._volumeDown);
        Assert.Equal(0f, Audio.Volume, 4);

        Click(view._back);
        Assert.False(Pause.SettingsOpen);
        Assert.True(Pause.IsPaused);
        Tap((RectTransform)Pause._settingsButton.Transform);
        // With the settings open, Esc closes only them. The overlay beneath must still be active,
        // so one press does not also resume the game.
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Assert.False(Pause.SettingsOpen);
        Assert.True(Pause._overlay.ActiveSelf);
    }

    [Fact]
    public void A_window_kept_in_the_settings_does_not_undo_a_full_screen_start()
    {
        Restart();
        // As the window host reports a --fullscreen start, before the loader applies the stored settings.
        Screen.SetFullScreen(true);
        Launch();
        Assert.True(Screen.FullScreen);
        // The flag alone is not enough: a request left pending here would show that applying the
        // stored settings had asked the window to change its mode.
        Assert.Null(Screen.TakeFullScreenRequest());
    }

    /// <summary>
    /// The records cover text that is not JSON, JSON that is not an object, volumes outside 0 to 1,
    /// and values of the wrong type. One bad field discards the whole record: in the -0.5 case the
    /// stored mute is true, yet Muted must come back false.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1, 2]")]
    [InlineData("{\"_effectsVolume\": 7}")]
    [InlineData("{\"_effectsVolume\": -0.5, \"_muted\": true}")]
    [InlineData("{\"_musicVolume\": 1.5}")]
    [InlineData("{\"_musicVolume\": \"loud\"}")]
    [InlineData("{\"_muted\": \"sometimes\"}")]
    [InlineData("{\"_antialiasing\": \"sometimes\"}")]
    [InlineData("{\"_antialiasing\": null}")]
    public void A_bad_settings_record_gives_the_defaults_and_is_kept_aside(string record)
    {
        // The raw text goes in under the repository's key, past its own Save, and is then flushed
        // because PeekAntialiasing reads the files in the data folder.
        PlayerPrefs.SetString(SettingsRepository.PersistenceKey, record);
        PlayerPrefs.Save();
        // The window, made before the store loads, reads the files themselves and gets the default too.
        Assert.Equal(GameSettings.AntialiasingModes[0], SettingsRepository.PeekAntialiasing(DataPath));

        var settings = SettingsRepository.Load();

        Assert.Equal(GameSettings.DefaultEffectsVolume, settings.EffectsVolume);
        Assert.False(settings.Muted);
        Assert.Equal(record, PlayerPrefs.GetString(SettingsRepository.CorruptRecordKey));
        Assert.Equal(record, StoredRecord(SettingsRepository.CorruptRecordKey));
        Assert.True(Host.LogLines.Contains("The saved settings could not be used"));
    }

    [Theory]
    [InlineData("on")]
    [InlineData("off")]
    public void The_window_gets_the_stored_anti_aliasing_from_the_files_and_from_the_good_copy_when_the_file_is_broken(string choice)
    {
        var settings = SettingsRepository.Load();
        settings.Antialiasing = choice;
        SettingsRepository.Save(settings);
        // Saving twice puts the choice in the backup as well, since the backup holds the previous
        // good copy. After a single save, breaking the main file could leave a copy without the
        // choice.
        PlayerPrefs.Save();
        PlayerPrefs.Save();
        Assert.Equal(choice, SettingsRepository.PeekAntialiasing(DataPath));

        // The store would load the previous good copy; so does the window, and it leaves the broken file to the store.
        var main = Path.Combine(DataPath, PlayerPrefs.FileName);
        File.WriteAllText(main, "{ broken");
        Assert.Equal(choice, SettingsRepository.PeekAntialiasing(DataPath));
        Assert.Equal("{ broken", File.ReadAllText(main));

        // With the main file broken and the backup gone, nothing readable is left, so the first of
        // the modes is the answer.
        File.Delete(Path.Combine(DataPath, PlayerPrefs.BackupFileName));
        Assert.Equal(GameSettings.AntialiasingModes[0], SettingsRepository.PeekAntialiasing(DataPath));
    }

    [Fact]
    public void Reset_progress_asks_first_keeps_the_old_profile_in_a_backup_file_and_starts_afresh()
    {
        // Values unlike a new profile's make the two sides easy to tell apart: the backup must
        // contain play count 4, while the live profile must return to 0 and the default coins.
        Profile.AddCoin(123);
        Profile.PlayCount = 4;
        Repository.Save(force: true);
        var view = OpenSettings();

        Click(view._reset);
        Assert.True(view._confirm.ActiveSelf);
        Click(view._confirmNo);
        Assert.False(view._confirm.ActiveSelf);
        // Answering no must leave no trace, so the backup is checked to be made on confirmation
        // and not when the question opens.
        Assert.Empty(Directory.GetFiles(DataPath, ProgressReset.BackupPrefix + "*"));

        Click(view._reset);
        Click(view._confirmYes);
        // Some frames are needed for the game scene to come up again before the new profile and
        // the flow state are read.
        Host.RunFrames(5);

        var backup = Assert.Single(Directory.GetFiles(DataPath, ProgressReset.BackupPrefix + "*"));
        Assert.Contains("\"_playCount\":4", File.ReadAllText(backup), StringComparison.Ordinal);
        Assert.Equal(0, Profile.PlayCount);
        Assert.Equal(UserInfo.DefaultCoin, Profile.Coin);
        Assert.False(Time.Paused);
        Assert.Equal(Windlark.Service.SceneService.GameSceneName, SceneManager.ActiveScene.Name);
        Assert.Equal("_initState", State);

        // A second reset keeps the first backup and writes another.
        view = OpenSettings();
        Click(view._reset);
        Click(view._confirmYes);
        Host.RunFrames(5);
        // The first backup is read again by its remembered path, so a second reset that overwrote
        // it with the fresh profile would be caught even if the file count were right.
        Assert.Equal(2, Directory.GetFiles(DataPath, ProgressReset.BackupPrefix + "*").Length);
        Assert.Contains("\"_playCount\":4", File.ReadAllText(backup), StringComparison.Ordinal);
    }
}
