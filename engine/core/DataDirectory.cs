namespace Windlark.Engine;

/// <summary>
/// Where the user's data lives: <c>--data-dir</c>, else the <c>WINDLARK_DATA_DIR</c> environment variable,
/// else <c>$XDG_DATA_HOME/windlark</c> (or the platform's local application data folder). Created readable by its
/// owner only, since it holds the installation's identifier and the player's progress.
/// </summary>
public static class DataDirectory
{
    public const string EnvironmentVariable = "WINDLARK_DATA_DIR";

    private static string? s_path;
    // The path last made sure of: a caller asks for the path at every preference read, and making sure costs a look at the disk.
    private static string? s_created;

    /// <summary>The directory, created on the first call for it (and again after <see cref="Set"/>).</summary>
    public static string Path
    {
        get
        {
            var path = s_path ??= Resolve(null);
            if (ReferenceEquals(path, s_created)) return path;
            Create(path);
            s_created = path;
            return path;
        }
    }

    /// <summary>Makes sure the directory can be used; false with a one-line reason naming it when it can't.</summary>
    public static bool TryPrepare(out string problem)
    {
        var path = s_path ??= Resolve(null);
        problem = "";
        if (File.Exists(path))
        {
            problem = $"the data directory {path} is a file, not a directory";
            return false;
        }
        try
        {
            Create(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the data directory {path} cannot be created: {e.Message.TrimEnd('.')}";
            return false;
        }
    }

    /// <summary>Creates <paramref name="path"/> as the data directory is created, when it is not there (again).</summary>
    internal static void EnsureExists(string path) => Create(path);

    private static void Create(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    /// <summary>Sets the directory explicitly (the <c>--data-dir</c> option, tests).</summary>
    public static void Set(string? path)
    {
        s_path = path is null ? null : Resolve(path);
        s_created = null;
    }

    public static string Resolve(string? commandLine)
    {
        if (!string.IsNullOrWhiteSpace(commandLine)) return System.IO.Path.GetFullPath(commandLine);
        var env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) return System.IO.Path.GetFullPath(env);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && System.IO.Path.IsPathRooted(xdg)) return System.IO.Path.Combine(xdg, "windlark");
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(local))
            local = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return System.IO.Path.Combine(local, "windlark");
    }
}
