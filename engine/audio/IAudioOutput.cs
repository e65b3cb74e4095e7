namespace Windlark.Engine;

/// <summary>
/// Where sounds go: the window host's audio device, or a recorder in tests. Without one the engine plays silently.
/// </summary>
/// <remarks>Called on the main thread only. Volumes arrive with the engine's effect or music volume and mute already applied; the music is one more loop.</remarks>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts <paramref name="clip"/> once; the same clip may sound several times at once.</summary>
    void Play(SoundClip clip, float volume, float pitch);

    /// <summary>Keeps a looping clip sounding at this volume and pitch; a volume of 0 silences it until it is raised again.</summary>
    void SetLoop(SoundClip clip, float volume, float pitch);

    /// <summary>
    /// Readies a clip ahead of its first play: what playing or looping it would set up the first time (the converted
    /// samples, the voices or the stream) is made now, so that no frame in play pays for it.
    /// </summary>
    void Prepare(SoundClip clip);

    /// <summary>Once a frame, after the game's update: feeds the loops.</summary>
    void Update();
}
