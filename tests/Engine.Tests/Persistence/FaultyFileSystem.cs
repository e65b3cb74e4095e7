/*
 * Wraps the local file system so that a test can stop a save at one named step and see what is
 * left on disk. Calls pass through Enter, or through Write's own variant of it, which records the
 * step, asks Strikes whether the fault is due, and only then lets the disk act. After a crash,
 * later calls throw and are not recorded, so Steps ends with the step that crashed.
 */
namespace Windlark.Engine.Tests.Persistence;

/// <summary>
/// The real disk, with every call recorded as "operation file-name" (for example "flush prefs.json.tmp"), and one
/// chosen step made to crash or fail.
/// </summary>
internal sealed class FaultyFileSystem : IFileSystem
{
    private readonly IFileSystem _disk = LocalFileSystem.Instance;
    /// <summary>
    /// Write and Flush receive only a stream, so CreateNew notes its file name here; a stream
    /// created elsewhere has no entry and the lookup throws.
    /// </summary>
    private readonly Dictionary<Stream, string> _names = new();
    private bool _dead;
    private bool _struck;

    public FaultyFileSystem(string? step = null, FileFault fault = FileFault.Crash)
    {
        Step = step;
        Fault = fault;
    }

    /// <summary>
    /// Matched against the whole recorded text. With null no step matches, and the class only
    /// records.
    /// </summary>
    public string? Step { get; }

    public FileFault Fault { get; }

    public List<string> Steps { get; } = new();

    public byte[] ReadFile(string path, int maxBytes)
    {
        Enter("read", Path.GetFileName(path));
        return _disk.ReadFile(path, maxBytes);
    }

    public Stream CreateNew(string path)
    {
        Enter("create", Path.GetFileName(path));
        var stream = _disk.CreateNew(path);
        _names[stream] = Path.GetFileName(path);
        return stream;
    }

    public void Write(Stream stream, ReadOnlySpan<byte> bytes)
    {
        var step = "write " + _names[stream];
        if (_dead) throw new SimulatedCrash(step);
        Steps.Add(step);
        if (Strikes(step))
        {
            // An injected error leaves the file untouched, whereas a crash below leaves the first
            // half: 101 bytes become 50.
            if (Fault != FileFault.Crash) throw new IOException("injected failure: " + step);
            _disk.Write(stream, bytes[..(bytes.Length / 2)]);
            _dead = true;
            throw new SimulatedCrash(step);
        }
        _disk.Write(stream, bytes);
    }

    public void Flush(Stream stream)
    {
        Enter("flush", _names[stream]);
        _disk.Flush(stream);
    }

    public void Replace(string source, string destination)
    {
        // Named after the source, so replacing prefs.json with its temporary file is recorded as
        // "replace prefs.json.tmp".
        Enter("replace", Path.GetFileName(source));
        _disk.Replace(source, destination);
    }

    public void MoveAside(string source, string destination)
    {
        Enter("move-aside", Path.GetFileName(source));
        _disk.MoveAside(source, destination);
    }

    public void Delete(string path)
    {
        Enter("delete", Path.GetFileName(path));
        _disk.Delete(path);
    }

    public bool Exists(string path)
    {
        Enter("exists", Path.GetFileName(path));
        return _disk.Exists(path);
    }

    public void SyncDirectory(string directory)
    {
        Enter("sync", "directory");
        _disk.SyncDirectory(directory);
    }

    private void Enter(string operation, string name)
    {
        var step = operation + " " + name;
        if (_dead) throw new SimulatedCrash(step);
        // Recorded before the fault is decided, so a step that fails is listed too.
        Steps.Add(step);
        if (!Strikes(step)) return;
        if (Fault == FileFault.Crash)
        {
            _dead = true;
            throw new SimulatedCrash(step);
        }
        throw new IOException("injected failure: " + step);
    }

    private bool Strikes(string step)
    {
        if (step != Step) return false;
        if (Fault == FileFault.ErrorAlways) return true;
        // Crash and ErrorOnce strike at the first match only; a retry of the same step after
        // ErrorOnce goes through to the disk.
        if (_struck) return false;
        _struck = true;
        return true;
    }
}
