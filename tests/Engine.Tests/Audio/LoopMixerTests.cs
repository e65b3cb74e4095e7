using System.Buffers.Binary;
using Xunit;

namespace Windlark.Engine.Tests.Audio;

public sealed class LoopMixerTests
{
    private const int Rate = SoundSynth.SampleRate;

    [Fact]
    public void A_note_that_rings_past_the_end_goes_on_from_the_start_and_notes_that_meet_add_up()
    {
        var mix = new LoopMixer(0.1f);
        int n = mix.SampleCount;
        Assert.Equal((int)MathF.Round(0.1f * Rate), n);
        float start = (n - 10) / (float)Rate;
        mix.Add(start, 30f / Rate, _ => 0.5f);
        mix.Add(0f, 5f / Rate, _ => 0.25f);

        var s = mix.ToClip("wrap", peak: 0.75f).Samples;

        Assert.Equal(0f, s[n - 11]);
        Assert.Equal(0.5f, s[n - 10], 5);
        Assert.Equal(0.5f, s[n - 1], 5);
        Assert.Equal(0.75f, s[0], 5); // both notes, scaled to the peak
        Assert.Equal(0.75f, s[4], 5);
        Assert.Equal(0.5f, s[5], 5);
        Assert.Equal(0.5f, s[19], 5);
        Assert.Equal(0f, s[20]);
    }

    [Fact]
    public void The_voice_hears_the_time_since_its_note_began_and_a_note_longer_than_the_loop_wraps_onto_itself()
    {
        var mix = new LoopMixer(0.01f);
        int n = mix.SampleCount;
        var heard = new List<float>();
        mix.Add(-1f / Rate, (n + 2f) / Rate, t =>
        {
            heard.Add(t);
            return 1f;
        });
        var s = mix.ToClip("long", peak: 1f).Samples;

        Assert.Equal(0f, heard[0]);
        Assert.Equal(1f / Rate, heard[1], 6);
        Assert.Equal(n + 3, heard.Count); // each sample, and once more where the note stops
        // The first sample lands on the last of the loop; the two past a whole loop add a second layer.
        Assert.Equal(1f, s[n - 1], 5);
        Assert.Equal(1f, s[0], 5);
        Assert.Equal(0.5f, s[1], 5);
        Assert.True(mix.ToClip("x").Loop);
    }

    [Theory]
    [InlineData("swell", 0f)] // rises from silence and falls back to it
    [InlineData("step", 0.3f)] // sounds at once and stops at once
    [InlineData("ramp", 0.2f)] // starts in silence but is cut off at full sound
    public void The_loudest_edge_is_the_largest_value_a_note_starts_or_stops_at(string shape, float edge)
    {
        const float length = 0.02f;
        Func<float, float> voice = shape switch
        {
            "swell" => t => 0.5f * MathF.Sin(MathF.PI * t / length),
            "step" => _ => 0.3f,
            _ => t => 0.2f * t / length,
        };
        var mix = new LoopMixer(0.05f);
        mix.Add(0.01f, length, voice);
        Assert.Equal(edge, mix.LoudestEdge, 3);
        Assert.True(mix.Peak >= 0.19f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_loop_has_a_length(float seconds) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new LoopMixer(seconds));

    [Fact]
    public void A_wav_file_holds_the_clip_as_16_bit_mono_at_its_rate()
    {
        var clip = new SoundClip("ramp", [0f, 0.5f, -1f, 2f], 22050);
        using var stream = new MemoryStream();

        WavFile.Write(clip, stream);

        var b = stream.ToArray();
        Assert.Equal(44 + 8, b.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));
        short[] pcm = [.. Enumerable.Range(0, 4).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2)))];
        Assert.Equal([0, 16384, -32767, 32767], pcm);
    }

    [Fact]
    public void Levels_give_a_tones_peak_average_and_steps_and_a_loops_seam()
    {
        const float hz = 441f; // fifty samples a cycle: 2200 samples hold whole cycles and the end meets the start
        var tone = new SoundClip("tone", [.. Enumerable.Range(0, 2200).Select(i => 0.5f * SoundSynth.Sine(hz * i / Rate))], Rate, loop: true);
        var cut = new SoundClip("cut", [.. Enumerable.Range(0, 3000).Select(i => i < 1100 ? 0.5f * SoundSynth.Sine(hz * i / Rate) : 0.4f)], Rate);

        var t = SoundLevels.Of(tone);
        var c = SoundLevels.Of(cut);

        Assert.Equal(0.5f, t.Peak, 2);
        Assert.Equal(0.5f / MathF.Sqrt(2), t.Rms, 3);
        Assert.Equal(0.5f / MathF.Sqrt(2), t.LoudestRms, 2);
        Assert.Equal(0.5f * 2 * MathF.PI * hz / Rate, t.LargestStep, 3);
        Assert.True(t.SeamStep <= t.LargestStep);
        // Held at 0.4 after 22 cycles of the tone: one jump from the sample before the cycle's end, and an end that
        // stops at 0.4, not in silence.
        Assert.Equal(0.4f + 0.5f * MathF.Sin(2 * MathF.PI / 50), c.LargestStep, 3);
        Assert.Equal(0.4f, c.SeamStep, 5);
        Assert.Equal(0.4f, c.LoudestRms, 3);
    }
}
