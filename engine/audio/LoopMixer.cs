namespace Windlark.Engine;

/// <summary>
/// Builds a looping clip note by note, for music: each note adds its samples from its start on, and what rings past
/// the loop's end goes on from its start, so the loop repeats with no seam at all (nothing to cross-fade).
/// </summary>
/// <remarks>
/// A note's voice is a function of the time since the note began; it should rise from and fall back to silence within
/// the note's length, or the note itself clicks. Mixing allocates the loop's samples once; do it at load.
/// </remarks>
public sealed class LoopMixer
{
    private readonly float[] _samples;

    /// <summary>A silent loop of <paramref name="seconds"/> at <see cref="SoundSynth.SampleRate"/>, rounded to whole samples.</summary>
    public LoopMixer(float seconds)
    {
        if (!(seconds > 0) || !float.IsFinite(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "A loop lasts a positive number of seconds.");
        _samples = new float[Math.Max(1, (int)MathF.Round(seconds * SoundSynth.SampleRate))];
    }

    public int SampleCount => _samples.Length;

    /// <summary>
    /// The largest value any note had where it began or where it stopped: a note that starts or stops away from
    /// silence jumps there, and a jump is a click. Compare it with <see cref="Peak"/>.
    /// </summary>
    public float LoudestEdge { get; private set; }

    /// <summary>The loudest sample of the mix so far, before <see cref="ToClip"/> scales it.</summary>
    public float Peak
    {
        get
        {
            float max = 0;
            foreach (var s in _samples) max = Math.Max(max, Math.Abs(s));
            return max;
        }
    }

    /// <summary>Adds <paramref name="voice"/> (seconds since the note's start → value) over <paramref name="length"/> seconds from <paramref name="start"/> seconds into the loop.</summary>
    public void Add(float start, float length, Func<float, float> voice)
    {
        ArgumentNullException.ThrowIfNull(voice);
        if (!float.IsFinite(start) || !(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), "A note starts somewhere and lasts zero or more seconds.");
        int n = _samples.Length;
        int first = (int)MathF.Round(start * SoundSynth.SampleRate) % n;
        if (first < 0) first += n;
        int count = (int)(length * SoundSynth.SampleRate);
        for (int i = 0, at = first; i < count; i++)
        {
            float v = voice(i / (float)SoundSynth.SampleRate);
            if (!float.IsFinite(v)) v = 0f;
            _samples[at] += v;
            if (i == 0) LoudestEdge = Math.Max(LoudestEdge, Math.Abs(v));
            if (++at == n) at = 0;
        }
        // Where the note stops, the next sample would have been: silence follows it.
        if (count > 0 && voice(count / (float)SoundSynth.SampleRate) is var end && float.IsFinite(end))
            LoudestEdge = Math.Max(LoudestEdge, Math.Abs(end));
    }

    /// <summary>The loop as a clip, scaled so its loudest sample reaches <paramref name="peak"/>.</summary>
    public SoundClip ToClip(string name, float peak = 0.9f)
    {
        var samples = (float[])_samples.Clone();
        SoundSynth.Normalise(samples, peak);
        return new SoundClip(name, samples, SoundSynth.SampleRate, loop: true);
    }
}
