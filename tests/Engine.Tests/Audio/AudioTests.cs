using Windlark.Tests.Shared;
using Xunit;

namespace Windlark.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private static readonly SoundClip s_blip = SoundSynth.Render("blip", 0.05f, t => SoundSynth.Sine(440 * t));
    private static readonly SoundClip s_hum = SoundSynth.Render("hum", 0.5f, t => SoundSynth.Sine(110 * t), loop: true);

    private readonly HeadlessHost _host = new();
    private readonly RecordingAudioOutput _out = new();

    public void Dispose() => _host.Dispose();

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

        if (heard == 0f) Assert.Empty(_out.Entries);
        else Assert.Equal(heard, Assert.Single(_out.Entries).Volume, 5);
    }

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
        Assert.Single(_out.Entries);

        Engine.Audio.Muted = true;
        Assert.Equal(0f, _out.Entries[^1].Volume);
        Engine.Audio.Muted = false;
        Engine.Audio.Volume = 0.5f;
        Assert.Equal(0.4f, _out.Entries[^1].Volume, 5);

        Engine.Audio.SetLoop(s_hum, 0.8f, 1.5f);
        Assert.Equal(1.5f, _out.Entries[^1].Pitch);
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

        _host.Dispose();

        Assert.Equal(0f, _out.Entries[^1].Volume);
        Assert.False(_out.Disposed, "the output belongs to the host that made it");
    }
}
