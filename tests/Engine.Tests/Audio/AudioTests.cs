/*
 * Checks what the engine's audio front end sends to an output, using a recording output in place
 * of a device. Effects, loops and music go in through the static Engine.Audio, and the tests read
 * back the entries, plays, prepared clips and updates that were recorded. Volume, mute and loop
 * changes must arrive within the call itself, while music fades move as the host runs frames. The
 * host is made before each test and disposed after it, and a test that wants sound sets the output
 * itself.
 */
using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    /// <summary>
    /// The one clip made without loop: SetLoop and PlayMusic must refuse it.
    /// </summary>
    private static readonly SoundClip s_blip = SoundSynth.Render("blip", 0.05f, t => SoundSynth.Sine(440 * t));
    private static readonly SoundClip s_hum = SoundSynth.Render("hum", 0.5f, t => SoundSynth.Sine(110 * t), loop: true);
    private static readonly SoundClip s_tune = SoundSynth.Render("tune", 1f, t => SoundSynth.Sine(220 * t), loop: true);
    private static readonly SoundClip s_other = SoundSynth.Render("other", 1f, t => SoundSynth.Sine(330 * t), loop: true);

    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioOutput _out = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Heard volume is the effect volume times the asked one: 0.5 x 0.5 = 0.25. An asked volume of
    /// 3 is held to 1, and NaN counts as silence.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0.5f, 0.5f)]
    [InlineData(0.5f, false, 0.5f, 0.25f)]
    [InlineData(0.5f, true, 1f, 0f)]
    [InlineData(0f, false, 1f, 0f)]
    [InlineData(1f, false, 3f, 1f)]
    [InlineData(1f, false, float.NaN, 0f)]
    public void A_one_shot_reaches_the_output_at_its_volume_times_the_effect_volume_and_not_at_all_when_silent(float effects, bool muted, float volume, float heard)
    {
        Engine.Audio.Output = _out;
        Engine.Audio.Volume = effects;
        Engine.Audio.Muted = muted;

        Engine.Audio.Play(s_blip, volume);

        // A silent one-shot must leave no entry at all, not an entry with volume 0.
        if (heard == 0f) Assert.Empty(_out.Entries);
        else Assert.Equal(heard, Assert.Single(_out.Entries).Volume, 5);
    }

    /// <summary>
    /// Two octaves either way are factors of 0.25 and 4, so 0.1 and 9 land on those limits.
    /// Infinity is not treated as a large number but falls back to the normal pitch of 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.1f, 0.25f)]
    [InlineData(9f, 4f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Pitch_stays_within_two_octaves(float asked, float given)
    {
        Engine.Audio.Output = _out;
        Engine.Audio.Play(s_blip, 1f, asked);
        Assert.Equal(given, Assert.Single(_out.Entries).Pitch);
    }

    /// <summary>
    /// After the first line there is nothing to assert: the test passes when none of the calls or
    /// frames throws.
    /// </summary>
    [Fact]
    public void Without_an_output_every_call_is_silent_and_harmless()
    {
        Assert.Null(Engine.Audio.Output);
        Engine.Audio.Play(s_blip);
        Engine.Audio.SetLoop(s_hum, 1f, 1.2f);
        _host.RunFrames(3);
        Engine.Audio.Volume = 0.3f;
        Engine.Audio.Muted = true;
    }

    [Fact]
    public void A_loop_is_told_only_of_changes_and_hears_mute_and_volume_changes_at_once()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.SetLoop(s_hum, 0.8f, 1f);
        Engine.Audio.SetLoop(s_hum, 0.8f, 1f);
        // The second, identical call must add no entry, so callers can repeat SetLoop with
        // unchanged values at no cost to the output.
        Assert.Single(_out.Entries);

        Engine.Audio.Muted = true;
        Assert.Equal(0f, _out.Entries[^1].Volume);
        Engine.Audio.Muted = false;
        Engine.Audio.Volume = 0.5f;
        // The loop keeps its own 0.8 through the mute, and the new effect volume makes it 0.8 x
        // 0.5 = 0.4 without a frame being run.
        Assert.Equal(0.4f, _out.Entries[^1].Volume, 5);

        Engine.Audio.SetLoop(s_hum, 0.8f, 1.5f);
        Assert.Equal(1.5f, _out.Entries[^1].Pitch);
    }

    [Fact]
    public void Prepared_clips_are_readied_on_the_output_at_once_and_on_every_output_set_later_without_being_played()
    {
        Engine.Audio.Prepare(s_blip);
        Engine.Audio.Prepare(s_hum);
        Engine.Audio.Prepare(s_blip);
        Engine.Audio.Output = _out;
        // Clips come in the order they were first prepared, and the second request for blip adds
        // nothing.
        Assert.Equal(["blip", "hum"], _out.Prepared);

        Engine.Audio.Prepare(s_tune);
        Assert.Equal(["blip", "hum", "tune"], _out.Prepared);

        var next = new RecordingAudioOutput();
        Engine.Audio.Output = next;
        // A replacement output gets the whole list again, since it has readied none of the clips
        // itself.
        Assert.Equal(["blip", "hum", "tune"], next.Prepared);
        Assert.Empty(_out.Entries);
        Assert.Empty(next.Entries);
    }

    [Fact]
    public void A_silent_loop_never_started_is_not_sent_and_a_one_shot_clip_cannot_loop()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.SetLoop(s_hum, 0f, 1f);
        Assert.Empty(_out.Entries);
        Assert.Throws<ArgumentException>(() => Engine.Audio.SetLoop(s_blip, 1f, 1f));
    }

    [Fact]
    public void The_output_is_fed_once_a_frame_and_loops_fall_silent_when_the_runtime_ends()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.SetLoop(s_hum, 0.7f, 1f);
        _host.RunFrames(4);
        Assert.Equal(4, _out.Updates);

        // Ended early to see the last thing the output is told; the class's own Dispose then runs
        // a second time, which the host has to accept.
        _host.Dispose();

        Assert.Equal(0f, _out.Entries[^1].Volume);
        Assert.False(_out.Disposed, "the output belongs to the host that made it");
    }

    /// <summary>Frames until <paramref name="done"/>, a millisecond apart, for work on a worker thread; false after five seconds.</summary>
    private bool RunUntilMade(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The condition is tested before the clock and the step, so one that already holds costs
        // no frame. The limit runs on real time because the worker does not follow the game clock.
        while (!done())
        {
            if (clock.Elapsed.TotalSeconds > 5) return false;
            _host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>
    /// A clip the output has no loop for reads as 0, so silenced and not yet started look the same
    /// to the tests.
    /// </summary>
    private float MusicHeard(string clip = "tune") => _out.LoopAt(clip, int.MaxValue)?.Volume ?? 0f;

    [Fact]
    public void Music_fades_in_from_silence_to_its_own_volume_apart_from_the_effects_and_is_told_only_of_changes()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.Volume = 0f;
        Engine.Audio.MusicVolume = 0.5f;
        Engine.Audio.PlayMusic(s_tune);

        _host.RunSeconds(AudioSystem.MusicFadeSeconds / 2);
        // Halfway through the fade the music should be near half of its 0.5, so about 0.25. The
        // effect volume of 0 must not show in it.
        Assert.InRange(MusicHeard(), 0.2f, 0.3f);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds);
        Assert.Equal(0.5f, MusicHeard(), 5);

        int told = _out.Entries.Count;
        _host.RunFrames(30);
        // Once the fade is over, 30 frames at a steady volume must send nothing more.
        Assert.Equal(told, _out.Entries.Count);
        Assert.Empty(_out.Plays);
    }

    [Fact]
    public void The_music_follows_its_volume_at_once_mute_silences_it_and_unmuting_brings_it_back()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.PlayMusic(s_tune);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        Assert.Equal(1f, MusicHeard(), 5);

        Engine.Audio.MusicVolume = 0.3f;
        // No frame runs in between: the player's music volume applies directly and is not faded,
        // unlike MusicLevel.
        Assert.Equal(0.3f, MusicHeard(), 5);
        Engine.Audio.Volume = 0.9f;
        Assert.Equal(0.3f, MusicHeard(), 5);
        Engine.Audio.Muted = true;
        Assert.Equal(0f, MusicHeard());
        _host.RunFrames(10);
        Assert.Equal(0f, MusicHeard());
        Engine.Audio.Muted = false;
        // Unmuting returns straight to 0.3, with no new fade from silence.
        Assert.Equal(0.3f, MusicHeard(), 5);
        Engine.Audio.MusicVolume = 0f;
        Assert.Equal(0f, MusicHeard());
    }

    [Fact]
    public void A_lower_music_level_fades_down_and_back_up_in_real_time_while_the_game_clock_stands_still()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.PlayMusic(s_tune);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        // With the game clock stopped, the fades below can finish solely on unscaled time.
        Time.TimeScale = 0f;

        Engine.Audio.MusicLevel = 0.4f;
        _host.RunFrames(2);
        // Two frames in, the level has left 1 but is still far from 0.4, which shows a fade and
        // not a jump.
        Assert.InRange(MusicHeard(), 0.9f, 0.99f);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds);
        Assert.Equal(0.4f, MusicHeard(), 5);

        Engine.Audio.MusicLevel = 1f;
        _host.RunSeconds(AudioSystem.MusicFadeSeconds);
        Assert.Equal(1f, MusicHeard(), 5);
    }

    [Fact]
    public void Asking_again_for_the_music_playing_changes_nothing_and_other_music_replaces_it()
    {
        Engine.Audio.Output = _out;
        Engine.Audio.PlayMusic(s_tune);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        int told = _out.Entries.Count;
        Engine.Audio.PlayMusic(s_tune);
        _host.RunFrames(3);
        Assert.Equal(told, _out.Entries.Count);

        Engine.Audio.PlayMusic(s_other);
        // The old tune is cut off within the call, while the new one still has to fade in.
        Assert.Equal(0f, MusicHeard("tune"));
        Assert.Same(s_other, Engine.Audio.Music);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        Assert.Equal(1f, MusicHeard("other"), 5);

        Engine.Audio.StopMusic();
        Assert.Equal(0f, MusicHeard("other"));
        Assert.Null(Engine.Audio.Music);
        Assert.Throws<ArgumentException>(() => Engine.Audio.PlayMusic(s_blip));
    }

    [Fact]
    public void Music_without_an_output_is_silent_and_reaches_an_output_set_later_and_falls_silent_when_the_runtime_ends()
    {
        Engine.Audio.PlayMusic(s_tune);
        Engine.Audio.MusicVolume = 0.6f;
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);

        Engine.Audio.Output = _out;
        _host.Step();
        // A single frame is enough for the full 0.6, so the fade ran on while there was no output.
        Assert.Equal(0.6f, MusicHeard(), 5);

        _host.Dispose();
        Assert.Equal(0f, MusicHeard());
    }

    [Fact]
    public void Music_made_on_a_worker_plays_once_made_and_a_maker_that_fails_logs_once_and_the_tune_goes_on()
    {
        Engine.Audio.Output = _out;
        int maker = -1;
        // The maker runs on another thread and Music stays null until its clip is ready, so the
        // thread id is read after that wait.
        Engine.Audio.PlayMusic(() =>
        {
            maker = Environment.CurrentManagedThreadId;
            return s_tune;
        });
        Assert.True(RunUntilMade(() => Engine.Audio.Music is not null));
        Assert.NotEqual(Environment.CurrentManagedThreadId, maker);
        _host.RunSeconds(AudioSystem.MusicFadeSeconds + 0.1f);
        Assert.Equal(1f, MusicHeard(), 5);

        Engine.Audio.PlayMusic(() => throw new InvalidOperationException("out of tune"));
        Assert.True(RunUntilMade(() => _host.LogLines.Contains("out of tune")));
        // These further frames would show a maker being retried or its error being logged again.
        _host.RunFrames(10);

        // The failed request leaves the earlier tune in place at full volume.
        Assert.Same(s_tune, Engine.Audio.Music);
        Assert.Equal(1f, MusicHeard(), 5);
        Assert.Single(_host.LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("out of tune"));
    }
}
