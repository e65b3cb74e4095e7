namespace Windlark.Engine;

/// <summary>
/// Named assets shipped with the application: files under the <c>assets</c> folder beside the program
/// (the game's <c>game/assets</c>, copied there by the build). Names are relative paths such as
/// <c>"tables/upgrades.json"</c>; a name can never reach outside the folder.
/// </summary>
public static class Resources
{
    private static string? s_root;

    /// <summary>The assets folder; <c>assets</c> beside the program unless set (tools, tests).</summary>
    public static string Root
    {
        get => s_root ??= Path.Combine(AppContext.BaseDirectory, "assets");
        set => s_root = value is null ? null : Path.GetFullPath(value);
    }

    public static bool Exists(string name) => File.Exists(PathOf(name));

    /// <exception cref="FileNotFoundException">No asset of that name.</exception>
    public static string LoadText(string name) => File.ReadAllText(ExistingPathOf(name));

    /// <exception cref="FileNotFoundException">No asset of that name.</exception>
    public static byte[] LoadBytes(string name) => File.ReadAllBytes(ExistingPathOf(name));

    /// <summary>The full path of an asset name, whether or not it exists.</summary>
    /// <exception cref="ArgumentException">The name is empty, rooted, or steps out of the folder with "..".</exception>
    public static string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An asset name must not be empty.", nameof(name));
        if (name.Contains('\0')) throw new ArgumentException("An asset name must not contain a NUL character.", nameof(name));
        if (Path.IsPathRooted(name) || name[0] == '/' || name[0] == '\\' || (name.Length >= 2 && name[1] == ':'))
            throw new ArgumentException($"Asset name '{name}' must be relative to the assets folder.", nameof(name));
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment == "..") throw new ArgumentException($"Asset name '{name}' must not step out of the assets folder ('..').", nameof(name));
        }
        var root = Root;
        var full = Path.GetFullPath(Path.Combine(root, name));
        var prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        // The checks above already keep the name inside; this catches whatever a platform's path rules add.
        if (!full.StartsWith(prefix, StringComparison.Ordinal))
            throw new ArgumentException($"Asset name '{name}' resolves outside the assets folder.", nameof(name));
        return full;
    }

    private static string ExistingPathOf(string name)
    {
        var path = PathOf(name);
        if (!File.Exists(path)) throw new FileNotFoundException($"No asset named '{name}' in {Root}.", path);
        return path;
    }
}
