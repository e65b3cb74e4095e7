/*
 * Checks the building blocks that sounds are synthesised from: rendering a function of time into a
 * clip, repeatable noise, sweeps and gates. Render is judged by the samples it returns, namely
 * their peak, their finiteness and the seam of a loop. Noise, Sweep and Gate are compared with
 * values worked out by hand.
 */
using Xunit;

namespace Windlark.Engine.Tests.Audio;

public sealed class SoundSynthTests
{
    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.3f)]
    public void A_clip_is_scaled_so_its_loudest_sample_reaches_the_peak(float peak)
    {
        // The voice swings to 5, far beyond either peak, so Render has to scale it down.
        var clip = SoundSynth.Render("tone", 0.1f, t => 5f * SoundSynth.Sine(300 * t), peak: peak);
        Assert.Equal(peak, clip.Samples.ToArray().Max(Math.Abs), 4);
        Assert.Equal((int)(0.1f * SoundSynth.SampleRate), clip.SampleCount);
    }

    [Fact]
    public void A_function_that_returns_no_number_gives_silence_there_not_a_broken_clip()
    {
        var clip = SoundSynth.Render("holes", 0.01f, t => t < 0.005f ? float.NaN : 1f);
        Assert.All(clip.Samples.ToArray(), s => Assert.True(float.IsFinite(s)));
        Assert.Equal(0f, clip.Samples[0]);
    }

    /// <summary>
    /// 110 Hz makes 40.7 cycles in 0.37 s and 317 Hz about 117.3, so neither closes by itself; 0 Hz
    /// leaves the filtered noise alone.
    /// </summary>
    [Theory]
    [InlineData(110f)]
    [InlineData(317f)]
    [InlineData(0f)]
    public void A_loop_runs_from_its_end_into_its_start_without_a_jump(float hz)
    {
        // A tone whose period does not divide the loop: cut plainly, its end would jump to its start.
        var noise = new LowPass();
        var clip = SoundSynth.Render("loop", 0.37f, t => SoundSynth.Sine(hz * t) + 0.3f * noise.Next(SoundSynth.NoiseAt(t), 800f), loop: true);
        var s = clip.Samples;
        float largestStep = 0;
        for (int i = 1; i < s.Length; i++) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        float seam = Math.Abs(s[0] - s[^1]);
        // The seam is measured against the clip's own steepest step, since a jump no larger than
        // those inside blends in. The small constant covers very smooth clips.
        Assert.True(seam <= largestStep * 1.5f + 1e-3f, $"seam {seam} against the largest step inside {largestStep}");
        Assert.True(clip.Loop);
    }

    [Fact]
    public void Noise_is_the_same_every_time_spread_over_minus_one_to_one_and_near_zero_on_average()
    {
        var a = Enumerable.Range(0, 20000).Select(SoundSynth.Noise).ToArray();
        var b = Enumerable.Range(0, 20000).Select(SoundSynth.Noise).ToArray();
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.InRange(v, -1f, 1f));
        // For evenly spread values the mean of 20000 strays by about 0.004, so 0.03 is a generous
        // limit.
        Assert.InRange(a.Average(), -0.03, 0.03);
        Assert.True(a.Min() < -0.95f && a.Max() > 0.95f);
        Assert.True(a.Distinct().Count() > 19000, "no short cycle");
    }

    /// <summary>
    /// Cycles are from x t + (to - from) x t² / (2 x length): at 0.1 s that is 10 + 1. Past the
    /// length the end tone holds, so at 2 s it is 200 + 300.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 100f, 300f, 1f, 10.0 + 1.0)]
    [InlineData(1f, 100f, 300f, 1f, 200.0)]
    [InlineData(2f, 100f, 300f, 1f, 500.0)]
    [InlineData(0.5f, 440f, 440f, 1f, 220.0)]
    public void A_sweep_counts_the_cycles_of_a_gliding_tone(float t, float from, float to, float length, double cycles)
    {
        Assert.Equal(cycles, SoundSynth.Sweep(t, from, to, length), 6);
    }

    /// <summary>
    /// With 0.1 s ramps on a 1 s gate, 0.05 s is halfway up and 0.95 s halfway down; outside the
    /// gate the level is 0.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.5f, 1f)]
    [InlineData(0.95f, 0.5f)]
    [InlineData(1.1f, 0f)]
    public void A_gate_fades_in_holds_and_fades_out(float t, float level)
    {
        Assert.Equal(level, SoundSynth.Gate(t, 0.1f, 0.1f, 1f), 4);
    }
}
