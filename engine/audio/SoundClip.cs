namespace Windlark.Engine;

/// <summary>
/// A sound held in memory: mono samples in -1..1 at <see cref="SampleRate"/>. A looping clip is played by
/// <see cref="Audio.SetLoop"/> and is made so that its end runs on into its start without a click.
/// </summary>
/// <remarks>Immutable once made; a backend may keep its own converted copy for as long as the clip lives.</remarks>
public sealed class SoundClip
{
    private readonly float[] _samples;

    public SoundClip(string name, float[] samples, int sampleRate, bool loop = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0) throw new ArgumentException("A sound has at least one sample.", nameof(samples));
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        Loop = loop;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public bool Loop { get; }

    public ReadOnlySpan<float> Samples => _samples;

    public int SampleCount => _samples.Length;

    public float Duration => _samples.Length / (float)SampleRate;

    public override string ToString() => Name;
}
