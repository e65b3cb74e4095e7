namespace Windlark.Engine;

/// <summary>
/// The runtime's sound state behind <see cref="Audio"/>: the output, the effect volume and mute, and the loops that
/// are sounding, so that a change of volume or mute reaches them and a runtime that ends leaves none behind.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    private readonly List<LoopState> _loops = new();
    private float _volume = 1f;
    private bool _muted;

    public int Order => 900;

    public IAudioOutput? Output { get; set; }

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

    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            RefreshLoops();
        }
    }

    private float Gain => _muted ? 0f : _volume;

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

    public void Tick() => Output?.Update();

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
        Output = null;
    }

    private readonly record struct LoopState(SoundClip Clip, float Volume, float Pitch);
}
