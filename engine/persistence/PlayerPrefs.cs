using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;

namespace Windlark.Engine;

/// <summary>
/// The player's key-value preferences (strings, integers, floats), kept in memory and written to
/// <c>prefs.json</c> in the user's data directory by <see cref="SaveInBackground"/> or <see cref="Save"/> (and when
/// the application quits, after the last background save has finished).
/// </summary>
/// <remarks>
/// The file is loaded on first use, and again whenever the engine runtime or the data directory has changed
/// since, so every host (and every test host) sees the store of its own data directory.
/// A save replaces the file atomically and keeps the previous good copy as <c>prefs.json.bak</c>; a file that
/// can't be read, or anything there that is not a regular file (a directory, a pipe, a device), is renamed to
/// <c>prefs.json.corrupt-…</c> and the store starts from that copy (or empty). A file whose values a caller
/// rejects (<see cref="RejectLoadedString"/>) never becomes the previous good copy. A failed save is logged once for a
/// run of failures, however many saves fail in it.
/// A background save copies the values and returns; one worker at a time writes the copies in the order they were
/// taken, so the file is always a whole copy, never older than the last save that finished. Writes wait on their own
/// lock, never on the one of the values, so a frame reading or setting a value never waits for the disk.
/// Safe to call from any thread; the game calls it from the main thread.
/// </remarks>
public static class PlayerPrefs
{
    public const string FileName = "prefs.json";
    public const string BackupFileName = "prefs.json.bak";

    // Lock order: s_lock (the values) before s_queue; s_flush (one write at a time) before s_queue. No one holding
    // s_flush or s_queue ever takes s_lock, so the values' holder may wait for the writer.
    private static readonly Lock s_lock = new();
    private static readonly Lock s_flush = new();
    private static readonly object s_queue = new();

    private static Dictionary<string, PreferenceValue>? s_values;
    private static string? s_directory;
    private static EngineRuntime? s_runtime;
    private static EngineRuntime? s_quitHookRuntime;
    private static bool s_dirty;
    private static Source s_source;
    private static volatile IFileSystem s_files = LocalFileSystem.Instance;

    // Under s_queue: the copy waiting for the worker, whether the worker is on its way, and what the writes left.
    private static PreferenceSnapshot? s_pending;
    private static bool s_workerBusy;
    private static long s_taken;
    private static long s_written;
    // Written under s_queue, read without it: the game asks every frame whether saves get through, and the answer
    // must never wait for the writer's lock.
    private static volatile bool s_failing;
    private static ExceptionDispatchInfo? s_workerFault;
    // Written copies, kept for the next saves to fill: three at most are in use at once (one written, one waiting, one
    // being taken). Under s_queue.
    private static readonly Stack<PreferenceSnapshot> s_spare = new();
    private const int SnapshotsInUse = 3;
    private static int s_snapshotsMade;
    // Text room every snapshot keeps, for the records reserved ahead and the rest; grown on the writer's thread or by
    // ReserveUtf8, never by the fill of a save whose records fit. Under s_queue.
    private static int s_snapshotTextRoom;
    private static int s_snapshotEntries;
    // The bytes reserved for a text record under its key (ReserveUtf8). Under s_lock.
    private static readonly Dictionary<string, int> s_reserved = new(StringComparer.Ordinal);
    // The buffer made ahead for a reserved text record not set yet, taken by its first set: the first best flight of a
    // fresh profile makes no buffer the size of the reserve. Under s_lock.
    private static readonly Dictionary<string, PreferenceText> s_unsetReserved = new(StringComparer.Ordinal);
    // Room beyond the reserved records, for the small ones (the profile, the settings).
    private const int UnreservedTextRoom = 16 * 1024;
    // The store's own writer, started with the first background save and kept for the process: a pool thread would be
    // retired while the player sits in a menu, and the next save would make a new one on the frame that asks for it.
    private static Thread? s_writer;
    // A development build's lines for the next saves, made by the writer beforehand so that asking for a save makes no
    // text, even for a few saves asked for while the disk is slow. Slot: the sequence modulo their number. Under s_queue.
    private const int PreparedAskedLines = 8;
    private static readonly (long Sequence, string Line)[] s_askedLines = new (long, string)[PreparedAskedLines];

    // The bytes of the last file known to be sound: what the backup is made of, so a file damaged on disk
    // after it was loaded can never replace a good backup. Under s_queue.
    private static byte[]? s_lastGood;

    /// <summary>Largest file the store reads: far beyond any real one, small enough that a stray huge file can't exhaust memory.</summary>
    internal const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Where the store's files are read and written; tests put a failing one in place.</summary>
    internal static IFileSystem Files
    {
        get => s_files;
        set => s_files = value;
    }

    /// <summary>True since a save could not reach the disk, until one does; set by whichever thread wrote.</summary>
    public static bool SavesFailing => s_failing;

    /// <summary>The file of the current data directory.</summary>
    public static string FilePath => Path.Combine(DataDirectory.Path, FileName);

    public static string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return Values().TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : defaultValue;
        }
    }

    /// <summary>
    /// The text stored under <paramref name="key"/> in the files of <paramref name="directory"/>, read without loading
    /// the store, on any thread: for what must be known before the engine runs, such as the window's settings. It
    /// reads the file the store would load (the main one, or the previous good copy when the main one is not sound)
    /// and changes nothing: a broken file is dealt with by the store's own load. Null when no such text is stored.
    /// </summary>
    public static string? PeekString(string directory, string key)
    {
        ArgumentNullException.ThrowIfNull(directory);
        ArgumentNullException.ThrowIfNull(key);
        foreach (var name in (ReadOnlySpan<string>)[FileName, BackupFileName])
        {
            byte[] bytes;
            try
            {
                bytes = s_files.ReadFile(Path.Combine(directory, name), MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (!PreferenceFileFormat.TryRead(bytes, out var values, out _)) continue;
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : null;
        }
        return null;
    }

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Set(key, PreferenceValue.Of(value));
    }

    /// <summary>
    /// Sets a text from its UTF-8, copied into a buffer the store keeps for the key: a record written again and again
    /// (the profile at each save point) costs no string, and a save copies the bytes, not the text.
    /// </summary>
    /// <exception cref="ArgumentException"><paramref name="utf8"/> is not valid UTF-8.</exception>
    public static void SetUtf8String(string key, ReadOnlySpan<byte> utf8)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!System.Text.Unicode.Utf8.IsValid(utf8)) throw new ArgumentException("The text is not valid UTF-8.", nameof(utf8));
        lock (s_lock)
        {
            ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(Values(), key, out bool exists);
            int reserved = s_reserved.GetValueOrDefault(key);
            if (exists && slot.Kind == PreferenceKind.String && slot.Utf8 is { } text)
            {
                text.Reserve(reserved);
                text.Set(utf8);
            }
            else if (s_unsetReserved.Remove(key, out var made))
            {
                made.Reserve(reserved);
                made.Set(utf8);
                slot = PreferenceValue.Of(made);
            }
            else slot = PreferenceValue.Of(new PreferenceText(utf8, reserved));
            s_dirty = true;
        }
    }

    /// <summary>
    /// Makes room ahead, in the value and in every copy a save takes, for a text record under <paramref name="key"/> of
    /// up to <paramref name="bytes"/> UTF-8 bytes: setting and saving it as it grows to there then allocates nothing.
    /// For a loading screen or a scene's start.
    /// </summary>
    public static void ReserveUtf8(string key, int bytes)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentOutOfRangeException.ThrowIfNegative(bytes);
        lock (s_lock)
        {
            var values = Values();
            ref int reserved = ref CollectionsMarshal.GetValueRefOrAddDefault(s_reserved, key, out _);
            reserved = Math.Max(reserved, bytes);
            if (values.TryGetValue(key, out var value) && value.Utf8 is { } text) text.Reserve(reserved);
            else if (s_unsetReserved.TryGetValue(key, out var made)) made.Reserve(reserved);
            else s_unsetReserved[key] = new PreferenceText([], reserved);
            int room = UnreservedTextRoom;
            foreach (int r in s_reserved.Values) room += r;
            int entries = values.Count + s_reserved.Count;
            lock (s_queue)
            {
                s_snapshotTextRoom = Math.Max(s_snapshotTextRoom, room);
                s_snapshotEntries = Math.Max(s_snapshotEntries, entries);
                // The copies a save may take made now; one the writer holds grows when it hands it back. One still
                // waiting for the writer grows now too (its entries keep the text they were filled with): a save asked
                // for before the writer takes it hands it back to the spares, and would grow it on the asking thread,
                // in a frame of play, whenever the disk is slow.
                for (; s_snapshotsMade < SnapshotsInUse; s_snapshotsMade++) s_spare.Push(new PreferenceSnapshot());
                foreach (var spare in s_spare) spare.EnsureRoom(s_snapshotEntries, s_snapshotTextRoom);
                s_pending?.EnsureRoom(s_snapshotEntries, s_snapshotTextRoom);
            }
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return Values().TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PreferenceValue.Of(value));
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            return Values().TryGetValue(key, out var v) && v.Kind == PreferenceKind.Float ? v.Float : defaultValue;
        }
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Set(key, PreferenceValue.Of(value));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock) return Values().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            if (Values().Remove(key)) s_dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (s_lock)
        {
            var values = Values();
            if (values.Count == 0) return;
            values.Clear();
            s_dirty = true;
        }
    }

    /// <summary>Writes every value to permanent storage before it returns; see <see cref="SaveInBackground"/> for a frame.</summary>
    /// <exception cref="PlayerPrefsException">The file could not be written; the previous file is left as it was
    /// and the values stay in memory for the next attempt. Only the first failure of a run of them is logged.</exception>
    public static void Save()
    {
        PreferenceSnapshot snapshot;
        lock (s_lock) snapshot = TakeSnapshot();
        try
        {
            lock (s_flush) Write(snapshot);
        }
        finally
        {
            lock (s_queue) ReturnSnapshot(snapshot);
        }
    }

    /// <summary>
    /// Copies every value and returns at once; a worker writes the copy as <see cref="Save"/> would. A failure sets
    /// <see cref="SavesFailing"/> and is logged once for a run of them; the values stay in memory for the next save.
    /// Copies asked for faster than the disk takes them are merged: only the newest one waiting is written.
    /// </summary>
    public static void SaveInBackground()
    {
        lock (s_lock)
        {
            var snapshot = TakeSnapshot();
            // With the line below, a developer (or a test that kills the process) can tell when this save is done.
            if (Application.IsDevelopmentBuild) Log.Info(AskedLine(snapshot.Sequence));
            lock (s_queue)
            {
                // A copy still waiting is older than this one: only the newest is written.
                if (s_pending is not null) ReturnSnapshot(s_pending);
                s_pending = snapshot;
                WakeWriter();
            }
        }
    }

    /// <summary>Sets the writer going unless it is already. The caller holds s_queue.</summary>
    private static void WakeWriter()
    {
        if (s_workerBusy) return;
        s_workerBusy = true;
        if (s_writer is null)
        {
            s_writer = new Thread(WriteWhenAsked) { IsBackground = true, Name = "Preferences writer" };
            s_writer.Start();
        }
        Monitor.PulseAll(s_queue);
    }

    private static void WriteWhenAsked()
    {
        while (true)
        {
            lock (s_queue)
            {
                while (!s_workerBusy) Monitor.Wait(s_queue);
            }
            FlushPending();
        }
    }

    /// <summary>
    /// Runs the code of a background save once without saving anything, and starts the worker's thread: the first save
    /// of a run must not pay for them in the frame that asks for it. For a loading screen.
    /// </summary>
    public static void PrepareBackgroundSave()
    {
        if (Application.IsDevelopmentBuild) PrepareAskedLines();
        // The bodies of the calls a save point makes, compiled now; what they call is run below for real, on copies.
        foreach (var name in new[] { nameof(SetUtf8String), nameof(SaveInBackground), nameof(TakeSnapshot), nameof(AskedLine) })
            RuntimeHelpers.PrepareMethod(typeof(PlayerPrefs).GetMethod(name, BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!.MethodHandle);
        var scratch = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(scratch, FileName, out _);
        slot = PreferenceValue.Of(new PreferenceText("{}"u8));
        slot.Utf8!.Set("[]"u8);
        _ = System.Text.Unicode.Utf8.IsValid("{}"u8);
        lock (s_lock)
        {
            var values = Values();
            PreferenceSnapshot snapshot;
            lock (s_queue) snapshot = s_spare.Count > 0 ? s_spare.Pop() : MakeSnapshot();
            snapshot.Fill(s_directory!, values, 0);
            lock (s_queue)
            {
                s_spare.Push(snapshot);
                // Twice: the writer's start, then a wake-up of the writer waiting, as every later save finds it. With
                // nothing waiting, the writer finds no copy and waits again at once.
                for (int round = 0; round < 2; round++)
                {
                    while (s_workerBusy) Monitor.Wait(s_queue);
                    WakeWriter();
                }
            }
        }
    }

    private static string AskedLine(long sequence)
    {
        lock (s_queue)
        {
            var (prepared, line) = s_askedLines[sequence % PreparedAskedLines];
            if (prepared == sequence) return line;
        }
        return AskedText(sequence);
    }

    private static string AskedText(long sequence) => $"Preferences: save {sequence} asked for.";

    /// <summary>Makes the lines of the next saves that are not made yet. Takes s_queue for moments only.</summary>
    private static void PrepareAskedLines()
    {
        long taken;
        lock (s_queue) taken = s_taken;
        for (long sequence = taken + 1; sequence <= taken + PreparedAskedLines; sequence++)
        {
            long slot = sequence % PreparedAskedLines;
            lock (s_queue)
            {
                if (s_askedLines[slot].Sequence >= sequence) continue;
            }
            var line = AskedText(sequence);
            lock (s_queue)
            {
                if (s_askedLines[slot].Sequence < sequence) s_askedLines[slot] = (sequence, line);
            }
        }
    }

    /// <summary>
    /// Returns once every background save asked for so far is on the disk or has failed: for quitting, and for a
    /// reader of the file that must see the last save.
    /// </summary>
    /// <exception cref="Exception">What stopped the worker other than the disk refusing a write, thrown once.</exception>
    public static void WaitForPendingFlush()
    {
        ExceptionDispatchInfo? fault;
        lock (s_queue)
        {
            while (s_workerBusy) Monitor.Wait(s_queue);
            fault = s_workerFault;
            s_workerFault = null;
        }
        // A save made by another thread's Save goes on without the worker.
        lock (s_flush) { }
        fault?.Throw();
    }

    /// <summary>A new copy, when none is spare. The caller holds s_queue.</summary>
    private static PreferenceSnapshot MakeSnapshot()
    {
        s_snapshotsMade++;
        return new PreferenceSnapshot();
    }

    /// <summary>A written copy back to the spares, with the room reserved since it was taken. The caller holds s_queue.</summary>
    private static void ReturnSnapshot(PreferenceSnapshot snapshot)
    {
        snapshot.EnsureRoom(s_snapshotEntries, s_snapshotTextRoom);
        s_spare.Push(snapshot);
    }

    private static PreferenceSnapshot TakeSnapshot()
    {
        var values = Values();
        s_dirty = false;
        s_source = Source.Saved;
        long sequence;
        PreferenceSnapshot snapshot;
        lock (s_queue)
        {
            sequence = ++s_taken;
            snapshot = s_spare.Count > 0 ? s_spare.Pop() : MakeSnapshot();
        }
        snapshot.Fill(s_directory!, values, sequence, s_snapshotTextRoom);
        return snapshot;
    }

    private static void FlushPending()
    {
        while (true)
        {
            lock (s_flush)
            {
                PreferenceSnapshot? snapshot;
                long taken;
                bool development = Application.IsDevelopmentBuild;
                if (development) PrepareAskedLines();
                lock (s_queue)
                {
                    snapshot = s_pending;
                    s_pending = null;
                    taken = s_taken;
                    if (snapshot is null)
                    {
                        s_workerBusy = false;
                        Monitor.PulseAll(s_queue);
                    }
                }
                if (snapshot is null)
                {
                    if (development) Log.Info($"Preferences: every save up to {taken} is done.");
                    return;
                }
                try
                {
                    Write(snapshot);
                }
                catch (PlayerPrefsException)
                {
                    // Logged and kept in SavesFailing; the next save point tries again.
                }
                catch (Exception e)
                {
                    // Not the disk: a fault of the process itself, handed to whoever waits for the flush.
                    lock (s_queue) s_workerFault = ExceptionDispatchInfo.Capture(e);
                }
                finally
                {
                    lock (s_queue) ReturnSnapshot(snapshot);
                }
            }
        }
    }

    /// <summary>Writes one copy unless a newer one is already on the disk. The caller holds <c>s_flush</c>.</summary>
    private static void Write(PreferenceSnapshot snapshot)
    {
        byte[]? lastGood;
        lock (s_queue)
        {
            if (snapshot.Sequence <= s_written) return;
            lastGood = s_lastGood;
        }
        var files = s_files;
        var path = Path.Combine(snapshot.Directory, FileName);
        try
        {
            // The frame's side makes sure of the directory once a run; one removed since is made again here, off the frame.
            DataDirectory.EnsureExists(snapshot.Directory);
            var bytes = PreferenceFileFormat.Write(snapshot);
            if (lastGood is not null) DurableFile.WriteAtomically(files, Path.Combine(snapshot.Directory, BackupFileName), lastGood);
            DurableFile.WriteAtomically(files, path, bytes);
            DurableFile.SyncDirectory(files, snapshot.Directory);
            bool recovered;
            lock (s_queue)
            {
                s_lastGood = bytes;
                s_written = snapshot.Sequence;
                recovered = s_failing;
                s_failing = false;
            }
            if (recovered) Log.Info($"Preferences are saved to {path} again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var message = $"Preferences could not be saved to {path}: {e.Message}";
            bool first;
            lock (s_queue)
            {
                first = !s_failing;
                s_failing = true;
            }
            if (first) Log.Error(message + " They are kept in memory and the next save tries again.");
            throw new PlayerPrefsException(message, e);
        }
    }

    /// <summary>
    /// For a caller that found the loaded value of <paramref name="key"/> unusable: the file it came from will not be
    /// kept as the previous good copy. Returns the key's text in the previous good copy when the values were read from
    /// the newer file and that copy holds such a text, so that the caller can fall back to it; otherwise null.
    /// </summary>
    public static string? RejectLoadedString(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_lock)
        {
            Values();
            lock (s_queue) s_lastGood = null;
            if (s_source != Source.Main) return null;
            var backup = Path.Combine(s_directory!, BackupFileName);
            if (TryLoadFile(backup, out var values, out _) != FileState.Sound) return null;
            return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.String : null;
        }
    }

    /// <summary>Forgets the values in memory; the next call reads the file of the current data directory again.</summary>
    internal static void Reload()
    {
        lock (s_lock)
        {
            s_values = null;
            s_directory = null;
            s_runtime = null;
            s_dirty = false;
            ForgetWrites();
        }
    }

    /// <summary>Lets the writes under way finish, then forgets what they left, for a store read afresh. Holds s_lock.</summary>
    private static void ForgetWrites()
    {
        lock (s_queue)
        {
            while (s_workerBusy) Monitor.Wait(s_queue);
        }
        lock (s_flush)
        {
            lock (s_queue)
            {
                s_lastGood = null;
                s_failing = false;
            }
        }
    }

    private static void Set(string key, PreferenceValue value)
    {
        lock (s_lock)
        {
            Values()[key] = value;
            s_dirty = true;
        }
    }

    private static Dictionary<string, PreferenceValue> Values()
    {
        var directory = DataDirectory.Path;
        var runtime = EngineRuntime.HasCurrent ? EngineRuntime.Current : null;
        if (s_values is null || !ReferenceEquals(runtime, s_runtime) || !string.Equals(directory, s_directory, StringComparison.Ordinal))
        {
            Load(directory);
            s_runtime = runtime;
            HookQuit(runtime);
        }
        return s_values!;
    }

    private static void Load(string directory)
    {
        s_directory = directory;
        s_dirty = false;
        s_source = Source.Empty;
        ForgetWrites();
        var path = Path.Combine(directory, FileName);
        var backup = Path.Combine(directory, BackupFileName);
        var main = TryLoadFile(path, out var values, out var bytes);
        if (main == FileState.Sound)
        {
            s_values = values;
            lock (s_queue) s_lastGood = bytes;
            s_source = Source.Main;
            return;
        }
        var copy = TryLoadFile(backup, out values, out bytes);
        if (copy == FileState.Sound)
        {
            Log.Warning(main == FileState.Missing
                ? $"Preferences file {path} is missing; restored from the previous good copy {backup}."
                : $"Preferences restored from the previous good copy {backup}.");
            s_values = values;
            lock (s_queue) s_lastGood = bytes;
            s_source = Source.Backup;
            return;
        }
        if (main == FileState.Unreadable || copy == FileState.Unreadable)
            Log.Error($"No readable preferences in {directory}; starting with empty preferences.");
        s_values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>Where the values in memory came from.</summary>
    private enum Source
    {
        Empty,
        Main,
        Backup,
        Saved,
    }

    private enum FileState
    {
        Missing,
        Sound,
        Unreadable,
    }

    /// <summary>Reads one file; anything there that can't be read as one is moved aside, never left to be overwritten.</summary>
    private static FileState TryLoadFile(string path, out Dictionary<string, PreferenceValue> values, out byte[] bytes)
    {
        values = null!;
        try
        {
            bytes = s_files.ReadFile(path, MaxFileBytes);
        }
        catch (FileNotFoundException)
        {
            bytes = [];
            return FileState.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            bytes = [];
            DurableFile.MoveAside(s_files, path, e.Message);
            return FileState.Unreadable;
        }
        if (PreferenceFileFormat.TryRead(bytes, out values, out var reason)) return FileState.Sound;
        DurableFile.MoveAside(s_files, path, reason);
        return FileState.Unreadable;
    }

    private static void HookQuit(EngineRuntime? runtime)
    {
        if (runtime is null || ReferenceEquals(s_quitHookRuntime, runtime)) return;
        s_quitHookRuntime = runtime;
        Application.Quitting += SaveOnQuit;
    }

    private static void SaveOnQuit()
    {
        WaitForPendingFlush();
        lock (s_lock)
        {
            // Only the store of the runtime that is quitting; one loaded since belongs to someone else.
            if (!(s_dirty || SavesFailing) || s_values is null || !EngineRuntime.HasCurrent || !ReferenceEquals(s_runtime, EngineRuntime.Current)) return;
        }
        try
        {
            Save();
        }
        catch (PlayerPrefsException)
        {
            // Already logged; quitting must go on.
        }
    }
}
