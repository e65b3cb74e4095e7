using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Windlark.Engine.Raylib;

/// <summary>
/// Plays the engine's sounds through Raylib's audio device: one-shots as sounds with a few aliases each (so quick
/// repeats overlap instead of cutting each other off), loops as streams fed a buffer at a time.
/// </summary>
/// <remarks>
/// Made only by <see cref="TryOpen"/>, after the window. A one-shot is converted to 16-bit and loaded into its voices
/// when it is prepared or first played, a loop gets its stream then; both are kept until <see cref="Dispose"/>, which
/// also closes the device. Main thread only.
/// </remarks>
public sealed unsafe class RaylibAudio : IAudioOutput
{
    // A short buffer keeps the wind's pitch and volume close behind the speed; two of them are in flight at once.
    private const int StreamFrames = 2048;
    private const int VoicesPerSound = 4;

    // Room for a game's effects and loops, so that one readied in play does not grow the tables.
    private readonly Dictionary<SoundClip, Voices> _sounds = new(32);
    private readonly Dictionary<SoundClip, LoopStream> _loops = new(8);
    private bool _disposed;

    private RaylibAudio()
    {
    }

    /// <summary>Opens the default audio device; null (and the reason in <paramref name="problem"/>) when there is none.</summary>
    public static RaylibAudio? TryOpen(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsLinux() && !LinuxHasSoundServerOrCard())
        {
            // Asking the sound library anyway would only print its own complaints about the missing card.
            problem = "no sound card or sound server on this machine";
            return null;
        }
        try
        {
            RL.SetAudioStreamBufferSizeDefault(StreamFrames);
            RL.SetTraceLogLevel(TraceLogLevel.Error);
            RL.InitAudioDevice();
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            if (RL.IsAudioDeviceReady()) return new RaylibAudio();
            problem = "no audio device could be opened";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>A PulseAudio or PipeWire socket, a server named in the environment, or an ALSA playback device.</summary>
    private static bool LinuxHasSoundServerOrCard()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return Directory.Exists("/dev/snd") && Directory.EnumerateFiles("/dev/snd", "pcm*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Prepare(SoundClip clip)
    {
        if (_disposed) return;
        if (clip.Loop) LoopOf(clip);
        else VoicesOf(clip);
    }

    public void Play(SoundClip clip, float volume, float pitch)
    {
        if (_disposed) return;
        var sound = VoicesOf(clip).Next();
        RL.SetSoundVolume(sound, volume);
        RL.SetSoundPitch(sound, pitch);
        RL.PlaySound(sound);
    }

    public void SetLoop(SoundClip clip, float volume, float pitch)
    {
        if (_disposed) return;
        if (!_loops.TryGetValue(clip, out var loop))
        {
            if (volume <= 0f) return;
            loop = LoopOf(clip);
        }
        loop.Set(volume, pitch);
    }

    private Voices VoicesOf(SoundClip clip)
    {
        if (!_sounds.TryGetValue(clip, out var voices))
        {
            voices = Voices.Load(clip);
            _sounds[clip] = voices;
        }
        return voices;
    }

    private LoopStream LoopOf(SoundClip clip)
    {
        if (!_loops.TryGetValue(clip, out var loop))
        {
            loop = new LoopStream(clip);
            _loops[clip] = loop;
        }
        return loop;
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var loop in _loops.Values) loop.Feed();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _sounds.Values) v.Unload();
        foreach (var l in _loops.Values) l.Unload();
        _sounds.Clear();
        _loops.Clear();
        RL.CloseAudioDevice();
    }

    private static short ToPcm16(float sample) => (short)(Math.Clamp(sample, -1f, 1f) * short.MaxValue);

    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm16(samples[i]);
        return pcm;
    }

    private sealed class Voices
    {
        private readonly Sound[] _voices;
        private int _next;

        private Voices(Sound[] voices) => _voices = voices;

        public static Voices Load(SoundClip clip)
        {
            var pcm = ToPcm16(clip.Samples);
            Sound sound;
            fixed (short* data = pcm)
            {
                // Raylib copies the samples into its own buffer here.
                var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = data };
                sound = RL.LoadSoundFromWave(wave);
            }
            var voices = new Sound[VoicesPerSound];
            voices[0] = sound;
            for (int i = 1; i < voices.Length; i++) voices[i] = RL.LoadSoundAlias(sound);
            return new Voices(voices);
        }

        /// <summary>A free voice, or the one that started longest ago.</summary>
        public Sound Next()
        {
            for (int i = 0; i < _voices.Length; i++)
            {
                var candidate = _voices[(_next + i) % _voices.Length];
                if (!RL.IsSoundPlaying(candidate))
                {
                    _next = (_next + i + 1) % _voices.Length;
                    return candidate;
                }
            }
            var oldest = _voices[_next];
            _next = (_next + 1) % _voices.Length;
            return oldest;
        }

        public void Unload()
        {
            for (int i = 1; i < _voices.Length; i++) RL.UnloadSoundAlias(_voices[i]);
            RL.UnloadSound(_voices[0]);
        }
    }

    // Converts a buffer at a time as it feeds, so a loop as long as the music needs no 16-bit copy of its own.
    private sealed class LoopStream
    {
        private readonly SoundClip _clip;
        private readonly short[] _buffer = new short[StreamFrames];
        private readonly AudioStream _stream;
        private int _cursor;
        private bool _playing;

        public LoopStream(SoundClip clip)
        {
            _clip = clip;
            _stream = RL.LoadAudioStream((uint)clip.SampleRate, 16, 1);
        }

        public void Set(float volume, float pitch)
        {
            RL.SetAudioStreamVolume(_stream, volume);
            RL.SetAudioStreamPitch(_stream, pitch);
            if (volume > 0f && !_playing)
            {
                _playing = true;
                // Two buffers ahead, so the stream starts without an underrun.
                Feed();
                Feed();
                RL.PlayAudioStream(_stream);
            }
            else if (volume <= 0f && _playing)
            {
                _playing = false;
                RL.StopAudioStream(_stream);
            }
        }

        public void Feed()
        {
            if (!_playing || !RL.IsAudioStreamProcessed(_stream)) return;
            var samples = _clip.Samples;
            for (int i = 0; i < _buffer.Length; i++)
            {
                _buffer[i] = ToPcm16(samples[_cursor]);
                if (++_cursor == samples.Length) _cursor = 0;
            }
            fixed (short* data = _buffer) RL.UpdateAudioStream(_stream, data, _buffer.Length);
        }

        public void Unload() => RL.UnloadAudioStream(_stream);
    }
}
