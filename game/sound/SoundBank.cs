using Windlark.Engine;
using static Windlark.Engine.SoundSynth;

namespace Windlark.Game.Presentation;

/// <summary>
/// The game's sound effects, made in code at first use: nothing to ship, license or decode, and the same bytes on
/// every machine. Loops are marked as such and run on without a seam.
/// </summary>
public sealed class SoundBank
{
    private static readonly Lazy<SoundBank> s_shared = new(() => new SoundBank());

    /// <summary>The one set of clips; they never change, so every scene and test shares them.</summary>
    public static SoundBank Shared => s_shared.Value;

    private SoundBank()
    {
        Run = MakeRun();
        Whoosh = MakeWhoosh(bright: false);
        PerfectWhoosh = MakeWhoosh(bright: true);
        Wind = MakeWind();
        Coin = Chime("coin", 0.14f, 1568f, 2349f);
        Ring = Chime("ring", 0.45f, 1319f, 1976f, 2637f);
        Boing = MakeBoing();
        BonusChord = Chord("bonus-chord", 0.9f, 523.25f, 659.25f, 783.99f, 1046.5f);
        Thud = MakeThud();
        Fanfare = MakeFanfare();
        Sting = MakeSting();
        Click = MakeClick();
    }

    /// <summary>Every effect (the music is <see cref="MusicScore.Shared"/>).</summary>
    public IReadOnlyList<SoundClip> All => [Run, Whoosh, PerfectWhoosh, Wind, Coin, Ring, Boing, BonusChord, Thud, Fanfare, Sting, Click];

    /// <summary>Footsteps on the run-up, looping.</summary>
    public SoundClip Run { get; }

    public SoundClip Whoosh { get; }

    /// <summary>The take-off from the board's perfect section: brighter, with a rising sparkle.</summary>
    public SoundClip PerfectWhoosh { get; }

    /// <summary>Air past the glider, looping; played faster and louder with speed.</summary>
    public SoundClip Wind { get; }

    public SoundClip Coin { get; }

    public SoundClip Ring { get; }

    public SoundClip Boing { get; }

    public SoundClip BonusChord { get; }

    public SoundClip Thud { get; }

    public SoundClip Fanfare { get; }

    public SoundClip Sting { get; }

    public SoundClip Click { get; }

    private static SoundClip MakeRun()
    {
        const float stride = 0.3f; // 200 steps a minute, the run-up's pace
        return Render("run", stride * 2, t =>
        {
            float s = t % stride;
            float body = Sine(Sweep(s, 140f, 70f, 0.06f)) * Pluck(s, 0.004f, 0.03f);
            float grit = NoiseAt(t) * Pluck(s, 0.001f, 0.012f) * 0.5f;
            return body + grit;
        }, loop: true, peak: 0.7f);
    }

    private static SoundClip MakeWhoosh(bool bright)
    {
        float length = bright ? 0.6f : 0.45f;
        var band = new LowPass();
        var low = new LowPass();
        return Render(bright ? "perfect-whoosh" : "whoosh", length, t =>
        {
            float x = t / length;
            // The corner climbs and falls back: the sound of something passing close and fast.
            float cutoff = (bright ? 600f : 300f) + (bright ? 5200f : 2400f) * MathF.Sin(MathF.PI * x);
            float n = NoiseAt(t);
            float airy = band.Next(n, cutoff) - low.Next(n, cutoff * 0.25f);
            float v = airy * Gate(t, length * 0.35f, length * 0.6f, length);
            if (bright) v += 0.25f * Sine(Sweep(t, 880f, 1760f, length)) * Gate(t, 0.05f, 0.3f, length);
            return v;
        });
    }

    private static SoundClip MakeWind()
    {
        const float length = 2f;
        var a = new LowPass();
        var b = new LowPass();
        return Render("wind", length, t =>
        {
            // Gusts repeat with the loop so its two ends meet.
            float gust = 0.7f + 0.3f * Sine(t / length) * Sine(3 * t / length);
            float n = NoiseAt(t);
            return b.Next(a.Next(n, 900f * gust), 1400f) * gust;
        }, loop: true, peak: 0.8f);
    }

    private static SoundClip Chime(string name, float length, params float[] partials) => Render(name, length, t =>
    {
        float v = 0;
        for (int i = 0; i < partials.Length; i++)
        {
            // Each partial enters a little later, so the ring rises like a bell struck twice.
            float start = i * 0.06f;
            v += Sine(partials[i] * (t - start)) * Pluck(t - start, 0.003f, length / 4) / (1 + i * 0.5f);
        }
        return v;
    }, peak: 0.6f);

    private static SoundClip Chord(string name, float length, params float[] notes) => Render(name, length, t =>
    {
        float v = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            float start = i * 0.035f;
            v += (Triangle(notes[i] * (t - start)) + 0.3f * Sine(2 * notes[i] * (t - start))) * Pluck(t - start, 0.01f, length / 3);
        }
        return v;
    }, peak: 0.7f);

    private static SoundClip MakeBoing() => Render("boing", 0.55f, t =>
    {
        // A spring: the pitch leaps up and wobbles as it settles.
        double phase = Sweep(t, 160f, 420f, 0.12f) + 0.8 * Math.Sin(2 * Math.PI * 11 * t) * Math.Exp(-t * 5);
        return (Sine(phase) + 0.2f * Sine(2 * phase)) * Pluck(t, 0.005f, 0.16f);
    }, peak: 0.75f);

    private static SoundClip MakeThud()
    {
        var dust = new LowPass();
        return Render("thud", 0.4f, t =>
        {
            float body = Sine(Sweep(t, 95f, 42f, 0.2f)) * Pluck(t, 0.003f, 0.09f);
            float impact = dust.Next(NoiseAt(t), 500f) * Pluck(t, 0.001f, 0.05f) * 2f;
            return body + impact;
        });
    }

    private static SoundClip MakeFanfare()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.12f, length = 1.5f;
        return Render("fanfare", length, t =>
        {
            float v = 0;
            for (int i = 0; i < notes.Length; i++)
            {
                // The arpeggio's notes ring on under the last one, which holds into the final chord.
                float start = i * step;
                float release = length - start;
                v += SoftSquare(notes[i] * (t - start)) * Gate(t - start, 0.01f, 0.5f, release) * Pluck(t - start, 0.01f, i == notes.Length - 1 ? 0.9f : 0.5f);
            }
            return v * 0.4f;
        }, peak: 0.7f);
    }

    private static SoundClip MakeSting()
    {
        float[] notes = [392f, 369.99f, 349.23f, 329.63f];
        const float step = 0.22f;
        return Render("sting", step * 3 + 0.7f, t =>
        {
            int i = Math.Min(notes.Length - 1, (int)(t / step));
            float local = t - i * step;
            bool last = i == notes.Length - 1;
            // The last note sags and wavers: the sad trombone every player knows.
            double phase = notes[i] * local + (last ? 3 * Math.Sin(2 * Math.PI * 5 * local) / (2 * Math.PI * 5) * 8 : 0);
            float env = last ? Gate(local, 0.02f, 0.4f, 0.7f) : Gate(local, 0.02f, 0.05f, step);
            return (Triangle(phase) + 0.3f * SoftSquare(phase)) * env;
        }, peak: 0.6f);
    }

    private static SoundClip MakeClick() => Render("click", 0.05f, t =>
        Sine(2200f * t) * Pluck(t, 0.0005f, 0.008f) + 0.3f * NoiseAt(t) * Pluck(t, 0.0002f, 0.003f), peak: 0.5f);
}
