using Windlark.Engine;

namespace Windlark.Tests.Shared;

/// <summary>An audio output that keeps what it was asked to play, with the frame it came in, instead of sounding it.</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public sealed record Entry(string Clip, bool Loop, float Volume, float Pitch, int Frame, float Time);

    private readonly List<Entry> _entries = new();

    public IReadOnlyList<Entry> Entries => _entries;

    /// <summary>The one-shots, in order.</summary>
    public IEnumerable<Entry> Plays => _entries.Where(e => !e.Loop);

    public IEnumerable<Entry> PlaysOf(string clip) => Plays.Where(e => e.Clip == clip);

    /// <summary>The last volume and pitch given to the loop <paramref name="clip"/> by the end of <paramref name="frame"/>; null before the first.</summary>
    public Entry? LoopAt(string clip, int frame) => _entries.LastOrDefault(e => e.Loop && e.Clip == clip && e.Frame <= frame);

    public int Updates { get; private set; }

    private readonly List<string> _prepared = new();

    /// <summary>The clips readied ahead of play, in order, a name each time it was asked.</summary>
    public IReadOnlyList<string> Prepared => _prepared;

    public void Prepare(SoundClip clip) => _prepared.Add(clip.Name);

    public bool Disposed { get; private set; }

    public void Play(SoundClip clip, float volume, float pitch) => _entries.Add(new(clip.Name, false, volume, pitch, Engine.Time.FrameCount, Engine.Time.UnscaledTime));

    public void SetLoop(SoundClip clip, float volume, float pitch) => _entries.Add(new(clip.Name, true, volume, pitch, Engine.Time.FrameCount, Engine.Time.UnscaledTime));

    public void Update() => Updates++;

    public void Dispose() => Disposed = true;
}
