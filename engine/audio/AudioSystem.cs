namespace Windlark.Engine;

/// <summary>
/// The runtime's sound state behind <see cref="Audio"/>: the output, the effect and music volumes and mute, the loops
/// that are sounding and the music, so that a change of volume or mute reaches them and a runtime that ends leaves
/// none behind.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    /// <summary>Seconds the music takes to rise from silence to its full level (or fall back); shorter swings take less.</summary>
    public const float MusicFadeSeconds = 0.8f;

    // Room for the few loops a game sounds at once, so that the first one started in play does not grow the list.
    private readonly List<LoopState> _loops = new(8);
    // The clips to ready on every output, one opened later included; room for a game's whole set of effects.
    private readonly List<SoundClip> _prepared = new(32);
    private IAudioOutput? _output;
    private float _volume = 1f;
    private float _musicVolume = 1f;
    private bool _muted;
    private SoundClip? _music;
    private Task<SoundClip>? _making;
    private float _musicLevel = 1f;
    // Where the music's fade stands now, 0..1, moving towards _musicLevel; what the output was last told.
    private float _musicFade;
    private float _musicSent = -1f;

    public int Order => 900;

    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            // A new output has heard nothing of the music yet.
            _musicSent = -1f;
            if (value is not null)
                foreach (var clip in _prepared) value.Prepare(clip);
        }
    }

    public float Volume
    {
        get => _volume;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The volume is a number from 0 to 1.");
            _volume = Math.Clamp(value, 0f, 1f);
            RefreshLoops();
        }
    }

    /// <summary>The music's volume, 0..1, apart from the effects'; mute silences both.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set
        {
            if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), "The volume is a number from 0 to 1.");
            _musicVolume = Math.Clamp(value, 0f, 1f);
            SendMusic();
        }
    }

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            RefreshLoops();
            SendMusic();
        }
    }

    /// <summary>The music playing (or fading in), or null.</summary>
    public SoundClip? Music => _music;

    /// <summary>The game's own level for the music under <see cref="MusicVolume"/>, 0..1, reached in a short fade: lower it under a jingle.</summary>
    public float MusicLevel
    {
        get => _musicLevel;
        set => _musicLevel = Clamp01(value);
    }

    private float Gain => _muted ? 0f : _volume;

    /// <summary>
    /// Plays <paramref name="clip"/>, a loop, as the music from now on: it fades in from silence, and the music it
    /// replaces stops. The same clip again changes nothing, so every scene may ask for its music.
    /// </summary>
    public void PlayMusic(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.Loop) throw new ArgumentException($"The sound '{clip.Name}' is not made to loop.", nameof(clip));
        _making = null;
        if (ReferenceEquals(clip, _music)) return;
        StopMusic();
        _music = clip;
        _musicFade = 0f;
    }

    /// <summary>
    /// Makes the music with <paramref name="make"/> on a worker thread, so that no frame waits for a tune mixed in code,
    /// and plays it as <see cref="PlayMusic(SoundClip)"/> does on the first frame after it is made.
    /// </summary>
    public void PlayMusic(Func<SoundClip> make)
    {
        ArgumentNullException.ThrowIfNull(make);
        _making = Task.Run(make);
    }

    /// <summary>Silences the music at once, and drops any still being made.</summary>
    public void StopMusic()
    {
        _making = null;
        if (_music is null) return;
        if (_musicSent > 0f) Output?.SetLoop(_music, 0f, 1f);
        _music = null;
        _musicSent = -1f;
    }

    /// <summary>
    /// Readies <paramref name="clip"/> on the output now and on any output set later, so that its first play in a
    /// frame sets nothing up: call it while a scene is built, for every clip the scene may sound.
    /// </summary>
    public void Prepare(SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!_prepared.Contains(clip)) _prepared.Add(clip);
        Output?.Prepare(clip);
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        float gain = Clamp01(volume) * Gain;
        if (Output is null || gain <= 0f) return;
        Output.Play(clip, gain, ClampPitch(pitch));
    }

    public void SetLoop(SoundClip clip, float volume, float pitch)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clip.Loop) throw new ArgumentException($"The sound '{clip.Name}' is not made to loop.", nameof(clip));
        int i = IndexOf(clip);
        var state = new LoopState(clip, Clamp01(volume), ClampPitch(pitch));
        if (i < 0)
        {
            if (state.Volume <= 0f) return;
            _loops.Add(state);
        }
        else
        {
            if (_loops[i].Volume == state.Volume && _loops[i].Pitch == state.Pitch) return;
            _loops[i] = state;
        }
        Output?.SetLoop(clip, state.Volume * Gain, state.Pitch);
    }

    public void Tick()
    {
        if (_making is { IsCompleted: true } made)
        {
            _making = null;
            if (made.IsCompletedSuccessfully) PlayMusic(made.Result);
            else Log.Error($"The music could not be made; playing on without it: {made.Exception?.GetBaseException().Message}");
        }
        if (_music is not null && _musicFade != _musicLevel)
        {
            // Real time: the music goes on through a pause and a stopped game clock.
            float step = Time.UnscaledDeltaTime / MusicFadeSeconds;
            _musicFade = _musicFade < _musicLevel ? MathF.Min(_musicLevel, _musicFade + step) : MathF.Max(_musicLevel, _musicFade - step);
        }
        SendMusic();
        Output?.Update();
    }

    // Told only of a change, so a steady frame costs the output nothing.
    private void SendMusic()
    {
        if (_music is null || Output is null) return;
        float gain = _muted ? 0f : _musicFade * _musicVolume;
        if (gain == _musicSent) return;
        // A music never sounded is not started only to be silenced.
        if (_musicSent < 0f && gain <= 0f) return;
        _musicSent = gain;
        Output.SetLoop(_music, gain, 1f);
    }

    private int IndexOf(SoundClip clip)
    {
        for (int i = 0; i < _loops.Count; i++)
            if (ReferenceEquals(_loops[i].Clip, clip)) return i;
        return -1;
    }

    private void RefreshLoops()
    {
        if (Output is null) return;
        foreach (var loop in _loops) Output.SetLoop(loop.Clip, loop.Volume * Gain, loop.Pitch);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    // Beyond two octaves either way a resampled effect turns to noise or to a click.
    private static float ClampPitch(float p) => float.IsFinite(p) ? Math.Clamp(p, 0.25f, 4f) : 1f;

    /// <summary>Silences every loop; the output itself belongs to the host, which closes it.</summary>
    public void Dispose()
    {
        if (Output is not null)
            foreach (var loop in _loops) Output.SetLoop(loop.Clip, 0f, loop.Pitch);
        _loops.Clear();
        StopMusic();
        Output = null;
    }

    private readonly record struct LoopState(SoundClip Clip, float Volume, float Pitch);
}
