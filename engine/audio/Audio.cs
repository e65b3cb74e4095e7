namespace Windlark.Engine;

/// <summary>
/// Sound effects for game code: one-shots and loops, an effect volume and a mute switch. With no
/// <see cref="Output"/> (headless hosts, a machine without an audio device) every call is silent and costs nothing.
/// </summary>
public static class Audio
{
    private static AudioSystem S => EngineRuntime.Current.GetSystem<AudioSystem>();

    /// <summary>The device or recorder sounds go to; null plays silently.</summary>
    public static IAudioOutput? Output
    {
        get => S.Output;
        set => S.Output = value;
    }

    /// <summary>The effect volume, 0..1, applied to every sound.</summary>
    public static float Volume
    {
        get => S.Volume;
        set => S.Volume = value;
    }

    public static bool Muted
    {
        get => S.Muted;
        set => S.Muted = value;
    }

    /// <summary>Plays <paramref name="clip"/> once; <paramref name="pitch"/> 1 is its own speed, 2 an octave up.</summary>
    public static void Play(SoundClip clip, float volume = 1f, float pitch = 1f) => S.Play(clip, volume, pitch);

    /// <summary>Sets a looping clip's volume and pitch for now; 0 silences it. Call it whenever either changes.</summary>
    public static void SetLoop(SoundClip clip, float volume, float pitch = 1f) => S.SetLoop(clip, volume, pitch);
}
