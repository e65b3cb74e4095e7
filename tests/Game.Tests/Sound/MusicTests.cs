/*
 * Plays the started game headless and checks which music reaches the audio output and how loud it
 * is. The base fixture drives the game; the constructor puts a recorder in as the audio output,
 * and the Music property reads the latest volume back from it. Tests first call RunUntilMusicIsUp,
 * because the tune is mixed on a worker and then fades in, so an earlier reading would depend on
 * timing. After each change of volume by a screen they wait out the fade again before comparing.
 */
using Windlark.Engine;
using Windlark.Game.Domain;
using Windlark.Game.Infrastructure;
using Windlark.Game.Presentation;
using Windlark.Game.Presentation.UI;
using Windlark.Game.Tests.Flow;
using Windlark.Service;
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Game.Tests.Sound;

/// <summary>The background music in the game as a player starts it, with a recorder in place of the audio device.</summary>
public sealed class MusicTests : GameFlowFixture
{
    private readonly RecordingAudioOutput _audio = new();

    public MusicTests() => Audio.Output = _audio;

    /// <summary>
    /// Asking at int.MaxValue puts no recorded frame out of reach, so this is the last known
    /// volume. With no music loop recorded yet it reads 0.
    /// </summary>
    private float Music => _audio.LoopAt("music", int.MaxValue)?.Volume ?? 0f;

    /// <summary>
    /// Looked up afresh on each use, so a scene load cannot leave a test holding the old scene's
    /// controller.
    /// </summary>
    private PauseController Pause => GameObject.FindObjectOfType<PauseController>()!;

    /// <summary>Frames until the music, mixed on a worker, has started and faded all the way in.</summary>
    private void RunUntilMusicIsUp()
    {
        // Real time, not frames: the worker mixes in real time, while the host's steps can run far
        // faster.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Audio.Music is null)
        {
            Assert.True(clock.Elapsed.TotalSeconds < 10, "the music never started");
            Host.Step();
            Thread.Sleep(1);
        }
        // The extra 0.1 second carries the run past the fade's last frame, so exact volumes can be
        // compared.
        Host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
    }

    private void Click(Button button) => Tap((RectTransform)button.Transform);

    [Fact]
    public void The_music_starts_with_the_game_at_the_default_volume_and_plays_on_through_an_attempt_and_the_next_level()
    {
        Assert.Equal("_initState", State);
        RunUntilMusicIsUp();
        Assert.Same(MusicScore.Shared, Audio.Music);
        Assert.Equal(GameSettings.DefaultMusicVolume, Music, 4);
        // Counted after the fade-in, whose volume changes may add entries of their own. An equal
        // count at the end then shows that the attempt and the reload added none.
        int started = _audio.Entries.Count(e => e.Clip == "music");

        TapStart();
        Host.RunSeconds(2f);
        Assert.Equal("_gameState", State);
        Assert.Equal(GameSettings.DefaultMusicVolume, Music, 4);

        // A cleared level loads the game scene anew: the tune goes on, not started again.
        var before = Presenter;
        // The old presenter is taken before the load, so that RunUntilReloaded has something to
        // tell the new scene's from.
        SceneManager.LoadScene(SceneService.GameSceneName);
        RunUntilReloaded(before);
        Host.RunSeconds(1f);
        Assert.Equal(GameSettings.DefaultMusicVolume, Music, 4);
        Assert.Equal(started, _audio.Entries.Count(e => e.Clip == "music"));
    }

    [Fact]
    public void The_fail_screen_lowers_the_music_under_its_sting_and_the_retry_brings_it_back()
    {
        RunUntilMusicIsUp();
        FlyToFail();
        Assert.True(Host.RunUntil(() => Shown(Scope._failUIView), 300));
        // The lowering is itself a fade, so the volume is only exact once it has run out.
        Host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        Assert.Single(_audio.PlaysOf("sting"));
        Assert.Equal(GameSettings.DefaultMusicVolume * ScreenSounds.DuckedMusicLevel, Music, 4);

        Click(Scope._failUIView._retry);
        Host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        Assert.Equal("_prepareState", State);
        Assert.Equal(GameSettings.DefaultMusicVolume, Music, 4);
    }

    [Fact]
    public void The_music_row_sets_the_music_apart_from_the_effects_mute_silences_both_and_the_choice_is_kept()
    {
        RunUntilMusicIsUp();
        Host.Input.TapKey(Key.Escape);
        Host.Step();
        Tap((RectTransform)Pause._settingsButton.Transform);
        Host.Step();
        var view = Pause._settings;

        // Each press moves the volume by a tenth, so two presses reach 0.3 from the default.
        Click(view._musicDown);
        Click(view._musicDown);
        Assert.Equal("30%", view._musicText.Value);
        Assert.Equal(0.3f, Audio.MusicVolume, 4);
        Assert.Equal(0.3f, Music, 4);
        Assert.Equal(GameSettings.DefaultEffectsVolume, Audio.Volume, 4);
        Click(view._volumeDown);
        Assert.Equal(0.3f, Music, 4);
        // Seven presses take 0.3 to 1; the other five push against the top and must change
        // nothing.
        for (int i = 0; i < 12; i++) Click(view._musicUp);
        Assert.Equal("100%", view._musicText.Value);
        Assert.Equal(1f, Music, 4);
        // Leaves 0.9, a value unlike both the default and the maximum, to be recognised in the
        // stored record.
        Click(view._musicDown);

        Click(view._sound);
        Assert.Equal(0f, Music);
        int before = _audio.Plays.Count();
        Click(view._back);
        Assert.Equal(before, _audio.Plays.Count()); // the click of Back is silent too
        // Stored while muted: the mute silences the output but leaves the chosen volume at 0.9.
        Assert.Contains("\"_musicVolume\":0.9", StoredRecord(SettingsRepository.PersistenceKey), StringComparison.Ordinal);

        Restart();
        Launch();
        Assert.Equal(0.9f, Audio.MusicVolume, 4);
        Assert.True(Audio.Muted);
    }

    [Fact]
    public void A_settings_record_from_before_the_music_keeps_its_values_and_gets_the_default_music_volume()
    {
        // This record has no music field, so the load must fill in that one value and keep the
        // rest.
        const string old = "{\"_effectsVolume\":0.4,\"_muted\":false,\"_fullScreen\":false,\"_showFrameTime\":true}";
        PlayerPrefs.SetString(SettingsRepository.PersistenceKey, old);

        var settings = SettingsRepository.Load();

        Assert.Equal(GameSettings.DefaultMusicVolume, settings.MusicVolume);
        Assert.Equal(0.4f, settings.EffectsVolume);
        Assert.True(settings.ShowFrameTime);
        Assert.Equal("", PlayerPrefs.GetString(SettingsRepository.CorruptRecordKey));
    }

    [Fact]
    public void The_music_sits_under_every_sound_that_marks_a_moment_of_the_attempt()
    {
        RunUntilMusicIsUp();
        FlyToFail();
        Assert.True(Host.RunUntil(() => Shown(Scope._failUIView), 300));

        // Heard level: the clip's loudest twentieth of a second at the volume it was played at.
        var clips = SoundBank.Shared.All.ToDictionary(c => c.Name);
        var music = SoundLevels.Of(MusicScore.Shared);
        float musicLoudest = music.LoudestRms * GameSettings.DefaultMusicVolume, musicAverage = music.Rms * GameSettings.DefaultMusicVolume;
        string[] moments = ["whoosh", "perfect-whoosh", "thud", "sting"];
        var played = _audio.Plays.Where(p => moments.Contains(p.Clip)).ToList();
        // A take-off plays one of the two whooshes, so three different clips are as many as a
        // failed attempt gives. The check also keeps the loop below from passing on an empty list.
        Assert.True(played.Select(p => p.Clip).Distinct().Count() >= 3, string.Join(", ", played.Select(p => p.Clip)));
        foreach (var p in played)
        {
            float heard = SoundLevels.Of(clips[p.Clip]).LoudestRms * p.Volume;
            Assert.True(musicLoudest < heard, $"{p.Clip} at {heard:0.000} against the music's loudest {musicLoudest:0.000}");
            // Two limits: with an effect heard at 0.2, the music's loudest moment must stay below
            // 0.2 and its average below 0.1.
            Assert.True(musicAverage < heard / 2, $"{p.Clip} at {heard:0.000} against the music's average {musicAverage:0.000}");
        }
    }

    [Fact]
    public void Without_an_audio_device_the_music_is_made_and_the_game_plays_on_silently()
    {
        // The recorder is unplugged but kept, so its empty list shows that nothing reached it
        // after launch. The wait still works, since it watches Audio.Music and not the output.
        Audio.Output = null;
        RunUntilMusicIsUp();
        FlyToFail();
        Assert.True(Host.RunUntil(() => Shown(Scope._failUIView), 300));

        Assert.Empty(_audio.Entries);
        Assert.DoesNotContain(Host.LogLines.Lines, l => l.Level >= LogLevel.Warning);
    }
}
