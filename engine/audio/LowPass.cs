namespace Windlark.Engine;

/// <summary>A one-pole low-pass filter for <see cref="SoundSynth"/>: noise through it becomes wind, surf or a whoosh.</summary>
public sealed class LowPass
{
    private float _state;

    /// <summary>Filters the next sample with the corner at <paramref name="cutoffHz"/>, which may change from sample to sample.</summary>
    public float Next(float input, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * Math.Max(1f, cutoffHz) / SoundSynth.SampleRate);
        _state += a * (input - _state);
        return _state;
    }
}
