namespace Windlark.Engine;

/// <summary>
/// The figures that tell whether a clip made in code is safe to play without hearing it: its peak (clipping), its
/// average and loudest level, and the largest jump between neighbouring samples, inside the clip and across a loop's
/// seam (a click is a jump far beyond what the clip's tones make).
/// </summary>
public readonly record struct SoundLevels(float Peak, float Rms, float LoudestRms, float LargestStep, float SeamStep)
{
    /// <summary>The length of the windows <see cref="LoudestRms"/> is taken over: about as long as the ear averages.</summary>
    public const float WindowSeconds = 0.05f;

    public static SoundLevels Of(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var s = clip.Samples;
        int window = Math.Max(1, (int)(WindowSeconds * clip.SampleRate));
        float peak = 0, largestStep = 0, loudest = 0;
        double sum = 0, windowSum = 0;
        for (int i = 0; i < s.Length; i++)
        {
            peak = Math.Max(peak, Math.Abs(s[i]));
            sum += (double)s[i] * s[i];
            windowSum += (double)s[i] * s[i];
            if (i >= window) windowSum -= (double)s[i - window] * s[i - window];
            if (i >= window - 1) loudest = Math.Max(loudest, (float)Math.Sqrt(Math.Max(0, windowSum) / window));
            if (i > 0) largestStep = Math.Max(largestStep, Math.Abs(s[i] - s[i - 1]));
        }
        if (s.Length < window) loudest = (float)Math.Sqrt(sum / window);
        // A one-shot ends in silence after its last sample; a loop goes on with its first.
        float seam = clip.Loop ? Math.Abs(s[0] - s[^1]) : Math.Abs(s[^1]);
        return new SoundLevels(peak, (float)Math.Sqrt(sum / s.Length), loudest, largestStep, seam);
    }
}
