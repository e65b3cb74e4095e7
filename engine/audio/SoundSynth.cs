namespace Windlark.Engine;

/// <summary>
/// Makes sound effects in code: a clip is a function of time sampled in order, so the function may keep state
/// (an oscillator's phase, a filter). Helpers give the usual waves, a repeatable noise and envelopes.
/// </summary>
/// <remarks>Rendering allocates the clip's samples; do it once, at load, never per frame.</remarks>
public static class SoundSynth
{
    /// <summary>Enough for effects (everything they hold lies below 8 kHz) at half the memory of CD rate.</summary>
    public const int SampleRate = 22050;

    /// <summary>
    /// Samples <paramref name="sample"/> (seconds → value) over <paramref name="seconds"/>, scaled so the loudest
    /// sample reaches <paramref name="peak"/>. A looping clip is rendered a little longer and its tail cross-faded into
    /// its start, so it runs on without a click.
    /// </summary>
    public static SoundClip Render(string name, float seconds, Func<float, float> sample, bool loop = false, float peak = 0.9f)
    {
        ArgumentNullException.ThrowIfNull(sample);
        if (!(seconds > 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A sound lasts a positive number of seconds.");
        int n = Math.Max(1, (int)(seconds * SampleRate));
        int fade = loop ? Math.Min(n / 4, SampleRate / 10) : 0;
        var raw = new float[n + fade];
        for (int i = 0; i < raw.Length; i++)
        {
            float v = sample(i / (float)SampleRate);
            raw[i] = float.IsFinite(v) ? v : 0f;
        }
        var samples = raw;
        if (loop)
        {
            samples = new float[n];
            Array.Copy(raw, samples, n);
            for (int i = 0; i < fade; i++)
            {
                float w = i / (float)fade;
                samples[i] = raw[i] * w + raw[n + i] * (1 - w);
            }
        }
        Normalise(samples, peak);
        return new SoundClip(name, samples, SampleRate, loop);
    }

    /// <summary>A sine of <paramref name="phase"/> counted in cycles.</summary>
    public static float Sine(double phase) => (float)Math.Sin(phase * (2 * Math.PI));

    /// <summary>A triangle wave of <paramref name="phase"/> in cycles, -1..1.</summary>
    public static float Triangle(double phase)
    {
        double f = phase - Math.Floor(phase);
        return (float)(f < 0.5 ? 4 * f - 1 : 3 - 4 * f);
    }

    /// <summary>A square wave of <paramref name="phase"/> in cycles, softened so it does not buzz.</summary>
    public static float SoftSquare(double phase) => MathF.Tanh(4f * Sine(phase));

    /// <summary>White noise in -1..1 that is the same for the same index on every run and machine.</summary>
    public static float Noise(int index)
    {
        uint x = (uint)index * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x2C1B3C6Du;
        x ^= x >> 12;
        x *= 0x297A2D39u;
        x ^= x >> 15;
        return x / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>The noise sample at time <paramref name="t"/>.</summary>
    public static float NoiseAt(float t) => Noise((int)(t * SampleRate));

    /// <summary>Rises over <paramref name="attack"/> seconds, then falls away exponentially with <paramref name="decay"/> seconds per e-fold.</summary>
    public static float Pluck(float t, float attack, float decay) =>
        t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Fades in over <paramref name="attack"/>, holds, and fades out over the last <paramref name="release"/> of <paramref name="length"/> seconds.</summary>
    public static float Gate(float t, float attack, float release, float length)
    {
        if (t < 0 || t > length) return 0;
        float a = attack > 0 ? Math.Min(1, t / attack) : 1;
        float r = release > 0 ? Math.Min(1, (length - t) / release) : 1;
        return a * r;
    }

    /// <summary>The phase in cycles at <paramref name="t"/> of a tone gliding linearly from <paramref name="from"/> to <paramref name="to"/> Hz over <paramref name="length"/> seconds, then holding.</summary>
    public static double Sweep(float t, float from, float to, float length)
    {
        if (t <= length) return from * (double)t + (to - from) * (double)t * t / (2 * length);
        return from * (double)length + (to - from) * (double)length / 2 + to * (double)(t - length);
    }

    internal static void Normalise(float[] samples, float peak)
    {
        float max = 0;
        foreach (var s in samples) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        float k = Math.Clamp(peak, 0f, 1f) / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }
}
