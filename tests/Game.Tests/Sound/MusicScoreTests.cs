using System.Numerics;
using Windlark.Engine;
using Windlark.Game.Presentation;
using Xunit;

namespace Windlark.Game.Tests.Sound;

/// <summary>The tune, looked at as numbers, since no one here can listen to it.</summary>
public sealed class MusicScoreTests
{
    private static readonly SoundClip s_music = MusicScore.Shared;

    private static float[] Samples => s_music.Samples.ToArray();

    [Fact]
    public void The_tune_is_eight_whole_bars_and_never_reaches_full_scale()
    {
        Assert.True(s_music.Loop);
        Assert.Equal(SoundSynth.SampleRate, s_music.SampleRate);
        Assert.Equal(MusicScore.Bars * 4 * 60 / MusicScore.BeatsPerMinute * SoundSynth.SampleRate, s_music.SampleCount);
        var levels = SoundLevels.Of(s_music);
        Assert.All(Samples, s => Assert.True(float.IsFinite(s)));
        Assert.Equal(MusicScore.Peak, levels.Peak, 4);
        Assert.True(levels.Peak < 0.95f);
        // A steady bed, not bursts: its loudest moments are within about 8 dB of its average.
        Assert.InRange(levels.LoudestRms / levels.Rms, 1f, 2.5f);
    }

    [Fact]
    public void The_loop_runs_from_its_end_into_its_start_like_any_other_two_neighbouring_samples()
    {
        var s = Samples;
        int n = s.Length;
        var steps = new float[n - 1];
        var bends = new float[n - 2];
        for (int i = 1; i < n; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        for (int i = 2; i < n; i++) bends[i - 2] = Math.Abs(s[i] - 2 * s[i - 1] + s[i - 2]);
        Array.Sort(steps);
        Array.Sort(bends);

        // Across the seam: the jump, and the bend through the samples either side of it.
        float seamStep = Math.Abs(s[0] - s[n - 1]);
        float seamBend = Math.Max(Math.Abs(s[0] - 2 * s[n - 1] + s[n - 2]), Math.Abs(s[1] - 2 * s[0] + s[n - 1]));
        Assert.True(seamStep <= steps[(int)(steps.Length * 0.99)], $"the seam jumps {seamStep}; 99 % of steps are below {steps[(int)(steps.Length * 0.99)]}");
        Assert.True(seamBend <= bends[(int)(bends.Length * 0.99)], $"the seam bends {seamBend}; 99 % of bends are below {bends[(int)(bends.Length * 0.99)]}");
    }

    [Fact]
    public void No_note_clicks_each_starts_and_stops_in_silence()
    {
        var mix = MusicScore.Mix();
        // Under 1/1000 of the peak: at the default volume, below the 16-bit output's last bits.
        Assert.True(mix.LoudestEdge < 1e-3f * mix.Peak, $"a note starts or stops at {mix.LoudestEdge / mix.Peak:P3} of the peak");
    }

    [Fact]
    public void The_tune_is_soft_nearly_all_its_sound_lies_below_5_kHz_and_the_top_octaves_are_near_silent()
    {
        // A soft mallet, bass and chords and a quiet shaker: nothing shrill, and no burst of hiss.
        const int size = 4096;
        var s = Samples;
        double below5k = 0, above8k = 0, total = 0;
        int windows = 0;
        for (int start = 0; start + size <= s.Length; start += size / 2, windows++)
        {
            var spectrum = Spectrum(s, start, size);
            for (int bin = 1; bin < size / 2; bin++)
            {
                double hz = bin * (double)SoundSynth.SampleRate / size;
                double energy = spectrum[bin];
                total += energy;
                if (hz < 5000) below5k += energy;
                if (hz > 8000) above8k += energy;
            }
        }
        Assert.True(windows > 100);
        Assert.True(below5k / total > 0.99, $"{below5k / total:P2} of the energy below 5 kHz");
        Assert.True(above8k / total < 0.002, $"{above8k / total:P3} of the energy above 8 kHz");
    }

    [Fact]
    public void Its_pitches_are_those_of_c_major_pentatonic_and_of_its_four_chords()
    {
        // The strongest pitches over the whole loop, folded into one octave: the tune's notes and chords, nothing between.
        const int size = 16384;
        var s = Samples;
        var chroma = new double[12];
        for (int start = 0; start + size <= s.Length; start += size)
        {
            var spectrum = Spectrum(s, start, size);
            for (int bin = 1; bin < size / 2; bin++)
            {
                double hz = bin * (double)SoundSynth.SampleRate / size;
                if (hz < 60 || hz > 1200) continue;
                int pitch = (int)Math.Round(69 + 12 * Math.Log2(hz / 440)) % 12;
                chroma[pitch] += spectrum[bin];
            }
        }
        int[] scale = [0, 2, 4, 7, 9]; // C D E G A
        int[] chordsOnly = [5, 11]; // F (the F chord) and B (the G chord)
        double inScale = scale.Sum(p => chroma[p]);
        Assert.True(inScale / chroma.Sum() > 0.8, $"{inScale / chroma.Sum():P0} in the pentatonic scale");
        int[] others = [1, 3, 6, 8, 10];
        Assert.All(others, p => Assert.True(chroma[p] < 0.02 * chroma.Sum(), $"pitch class {p} holds {chroma[p] / chroma.Sum():P1}"));
        Assert.All(chordsOnly, p => Assert.True(chroma[p] > 0, $"pitch class {p} is heard in its chord"));
    }

    /// <summary>The energy per frequency bin of <paramref name="size"/> samples from <paramref name="start"/>, through a Hann window.</summary>
    private static double[] Spectrum(float[] s, int start, int size)
    {
        var x = new Complex[size];
        for (int i = 0; i < size; i++) x[i] = s[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1)));
        Fft(x);
        var energy = new double[size / 2];
        for (int i = 0; i < energy.Length; i++) energy[i] = x[i].Magnitude * x[i].Magnitude;
        return energy;
    }

    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var wk = Complex.One;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * wk;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }
}
