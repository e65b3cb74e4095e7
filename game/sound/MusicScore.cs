using Windlark.Engine;
using static Windlark.Engine.SoundSynth;

namespace Windlark.Game.Presentation;

/// <summary>
/// The game's background tune, written out here and mixed in code: eight bars in C at 120 beats a minute, a pentatonic
/// melody on a soft mallet over a bouncing bass, off-beat chords (C, Am, F, G), a light kick and shaker. Every note
/// rises from and falls back to silence, and the loop is exactly eight bars, so it repeats without a seam.
/// </summary>
public static class MusicScore
{
    public const float BeatsPerMinute = 120f;
    public const int Bars = 8;
    public const float BeatSeconds = 60f / BeatsPerMinute;

    /// <summary>Sixteen seconds: a whole number of samples at the synthesiser's rate, so the loop's length is exact.</summary>
    public const float LoopSeconds = Bars * 4 * BeatSeconds;

    /// <summary>The loudest sample of the mix; the player's music volume and the game's level scale it further.</summary>
    public const float Peak = 0.8f;

    // (beat, beats, MIDI note): only C D E G A, a scale without semitones, so no two of its notes rub.
    private static readonly (float Beat, float Beats, int Note)[] s_melody =
    [
        (0, 1, 76), (1, 1, 79), (2, 0.5f, 81), (2.5f, 0.5f, 79), (3, 1, 76),
        (4, 0.5f, 74), (4.5f, 0.5f, 76), (5, 1, 79), (6, 2, 72),
        (8, 1, 69), (9, 1, 72), (10, 1, 76), (11, 0.5f, 74), (11.5f, 0.5f, 72),
        (12, 1, 76), (13, 1, 79), (14, 2, 81),
        (16, 1, 81), (17, 0.5f, 79), (17.5f, 0.5f, 81), (18, 1, 84), (19, 1, 81),
        (20, 1, 79), (21, 1, 76), (22, 2, 74),
        (24, 1, 74), (25, 1, 76), (26, 1, 79), (27, 0.5f, 81), (27.5f, 0.5f, 79),
        (28, 1, 76), (29, 0.5f, 74), (29.5f, 0.5f, 72), (30, 2, 74),
    ];

    // Two bars each: the chord's notes, and the bass's root and fifth below.
    private static readonly (int[] Chord, int Root, int Fifth)[] s_harmony =
    [
        ([60, 64, 67], 48, 55),
        ([57, 60, 64], 45, 52),
        ([53, 57, 60], 41, 48),
        ([55, 59, 62], 43, 50),
    ];

    private static readonly Lazy<SoundClip> s_shared = new(Make);

    /// <summary>The tune, mixed at first use (some tens of milliseconds: start it with <see cref="Audio.PlayMusic(Func{SoundClip})"/>, off the frame).</summary>
    public static SoundClip Shared => s_shared.Value;

    public static SoundClip Make() => Mix().ToClip("music", Peak);

    /// <summary>The tune's notes, mixed and not yet scaled.</summary>
    public static LoopMixer Mix()
    {
        var mix = new LoopMixer(LoopSeconds);
        foreach (var (beat, beats, note) in s_melody) Mallet(mix, beat, beats, Hz(note));
        for (int bar = 0; bar < Bars; bar++)
        {
            var (chord, root, fifth) = s_harmony[bar / 2];
            float b = bar * 4;
            Bass(mix, b, 1.5f, Hz(root));
            Bass(mix, b + 2, 1f, Hz(fifth));
            Bass(mix, b + 3, 0.75f, Hz(root));
            Strum(mix, b + 1, chord);
            Strum(mix, b + 3, chord);
            Kick(mix, b);
            Kick(mix, b + 2);
            for (int eighth = 0; eighth < 8; eighth++) Shaker(mix, b + eighth * 0.5f, eighth % 2 == 1 ? 1f : 0.55f);
        }
        return mix;
    }

    /// <summary>Equal temperament, A4 (note 69) at 440 Hz.</summary>
    public static float Hz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    private static float At(float beat) => beat * BeatSeconds;

    // Each voice ends on a short release to silence within its length: a note cut anywhere else would click.

    private static void Mallet(LoopMixer mix, float beat, float beats, float hz)
    {
        float length = beats * BeatSeconds + 0.3f;
        mix.Add(At(beat), length, t =>
            0.5f * (Sine(hz * t) + 0.22f * Sine(2 * hz * t) + 0.05f * Sine(3 * hz * t)) * Pluck(t, 0.006f, 0.32f) * Gate(t, 0f, 0.05f, length));
    }

    private static void Bass(LoopMixer mix, float beat, float beats, float hz)
    {
        float length = beats * BeatSeconds;
        mix.Add(At(beat), length, t =>
            0.42f * (0.6f * Triangle(hz * t) + 0.5f * Sine(hz * t)) * Pluck(t, 0.01f, 0.35f) * Gate(t, 0f, 0.06f, length));
    }

    private static void Strum(LoopMixer mix, float beat, int[] chord)
    {
        const float length = 0.4f;
        for (int i = 0; i < chord.Length; i++)
        {
            float hz = Hz(chord[i]);
            // A few milliseconds apart, as fingers brush the strings.
            mix.Add(At(beat) + i * 0.012f, length, t =>
                0.16f * (0.6f * Triangle(hz * t) + 0.2f * Sine(2 * hz * t)) * Pluck(t, 0.004f, 0.12f) * Gate(t, 0f, 0.05f, length));
        }
    }

    private static void Kick(LoopMixer mix, float beat)
    {
        const float length = 0.25f;
        mix.Add(At(beat), length, t => 0.35f * Sine(Sweep(t, 110f, 45f, 0.08f)) * Pluck(t, 0.003f, 0.07f) * Gate(t, 0f, 0.04f, length));
    }

    private static void Shaker(LoopMixer mix, float beat, float accent)
    {
        const float length = 0.08f;
        // Each noise sample minus the one before: the hiss without its rumble.
        mix.Add(At(beat), length, t =>
        {
            int i = (int)(t * SampleRate);
            return 0.045f * accent * (Noise(i) - Noise(i - 1)) * 0.5f * Pluck(t, 0.002f, 0.018f) * Gate(t, 0f, 0.02f, length);
        });
    }
}
