namespace Windlark.Engine.Tests.Persistence;

/// <summary>
/// The real disk, except that the first call of one chosen step waits until the test lets it go: a disk that takes
/// as long as the test wants. Records the counter of every store it writes, in order.
/// </summary>
internal sealed class GatedFileSystem : IFileSystem
{
    private readonly IFileSystem _disk = LocalFileSystem.Instance;
    private readonly string _step;
    private readonly Dictionary<Stream, string> _names = new();
    private int _held;

    public GatedFileSystem(string step) => _step = step;

    /// <summary>Set when the step is reached and held.</summary>
    public ManualResetEventSlim Reached { get; } = new();

    public ManualResetEventSlim Released { get; } = new();

    /// <summary>The "counter" value of each main file written, in the order of the writes.</summary>
    public List<int> CountersWritten { get; } = new();

    public byte[] ReadFile(string path, int maxBytes) => _disk.ReadFile(path, maxBytes);

    public Stream CreateNew(string path)
    {
        Hold("create " + Path.GetFileName(path));
        var stream = _disk.CreateNew(path);
        lock (_names) _names[stream] = Path.GetFileName(path);
        return stream;
    }

    public void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        string name;
        lock (_names) name = _names[stream];
        if (name == PlayerPrefs.FileName + ".tmp" && PreferenceFileFormat.TryRead(bytes, out var values, out _))
        {
            lock (CountersWritten) CountersWritten.Add(values["counter"].Int);
        }
        _disk.Write(stream, bytes);
    }

    public void Flush(Stream stream) => _disk.Flush(stream);

    public void Replace(string source, string destination) => _disk.Replace(source, destination);

    public void MoveAside(string source, string destination) => _disk.MoveAside(source, destination);

    public void Delete(string path) => _disk.Delete(path);

    public bool Exists(string path) => _disk.Exists(path);

    public void SyncDirectory(string directory) => _disk.SyncDirectory(directory);

    private void Hold(string step)
    {
        if (step != _step || Interlocked.Exchange(ref _held, 1) == 1) return;
        Reached.Set();
        if (!Released.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("The test never released " + step);
    }
}
