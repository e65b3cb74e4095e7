namespace Windlark.Engine;

/// <summary>
/// Sound for game code: effects as one-shots and loops, a music loop, an effect and a music volume and a mute switch. With no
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

    /// <summary>The music volume, 0..1, apart from the effect volume.</summary>
    public static float MusicVolume
    {
        get => S.MusicVolume;
        set => S.MusicVolume = value;
    }

    /// <summary>Silences effects and music alike.</summary>
    public static bool Muted
    {
        get => S.Muted;
        set => S.Muted = value;
    }

    /// <summary>The game's level for the music under <see cref="MusicVolume"/>, 0..1; a change fades in over <see cref="AudioSystem.MusicFadeSeconds"/>.</summary>
    public static float MusicLevel
    {
        get => S.MusicLevel;
        set => S.MusicLevel = value;
    }

    /// <summary>The music playing, or null.</summary>
    public static SoundClip? Music => S.Music;

    /// <summary>Plays a looping clip as the music, fading in; it goes on across scene loads until replaced or stopped.</summary>
    public static void PlayMusic(SoundClip clip) => S.PlayMusic(clip);

    /// <summary>Makes the music on a worker thread, so no frame waits for it, and plays it once made, fading in.</summary>
    public static void PlayMusic(Func<SoundClip> make) => S.PlayMusic(make);

    public static void StopMusic() => S.StopMusic();

    /// <summary>Readies <paramref name="clip"/> now, on this output and any opened later, so that its first play costs its frame nothing.</summary>
    public static void Prepare(SoundClip clip) => S.Prepare(clip);

    /// <summary>Plays <paramref name="clip"/> once; <paramref name="pitch"/> 1 is its own speed, 2 an octave up.</summary>
    public static void Play(SoundClip clip, float volume = 1f, float pitch = 1f) => S.Play(clip, volume, pitch);

    /// <summary>Sets a looping clip's volume and pitch for now; 0 silences it. Call it whenever either changes.</summary>
    public static void SetLoop(SoundClip clip, float volume, float pitch = 1f) => S.SetLoop(clip, volume, pitch);
}
