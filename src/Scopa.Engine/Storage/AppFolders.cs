namespace Scopa.Engine.Storage;

/// <summary>
/// The app's folders: one root holding a persistent <see cref="DataDir"/> ("data") and a temporary
/// <see cref="CacheDir"/> ("cache"). The root comes from the command line (<c>--data DIR</c>), so several players
/// can run on one machine, each with a root of their own; by default it is the platform's per-user data folder
/// (<c>$XDG_DATA_HOME/Scopa</c>, else <c>~/.local/share/Scopa</c> on Linux).
/// </summary>
public sealed class AppFolders
{
    /// <summary>The folder chosen on the command line, or the per-user default.</summary>
    public string Root { get; }
    /// <summary>Persistent files: settings, the debug log, pictures and conversations the app keeps.</summary>
    public string DataDir { get; }
    /// <summary>Files that may be thrown away at any time: downloaded pictures, screenshots to share.</summary>
    public string CacheDir { get; }

    private AppFolders(string root)
    {
        Root = Path.GetFullPath(root);
        DataDir = Path.Combine(Root, "data");
        CacheDir = Path.Combine(Root, "cache");
    }

    /// <summary>
    /// Creates (if needed) the folders under <paramref name="root"/>, or under <see cref="DefaultRoot"/> when it is
    /// null or blank.
    /// </summary>
    public static AppFolders Create(string? root = null)
    {
        var folders = new AppFolders(string.IsNullOrWhiteSpace(root) ? DefaultRoot() : root);
        Directory.CreateDirectory(folders.DataDir);
        Directory.CreateDirectory(folders.CacheDir);
        return folders;
    }

    /// <summary>The per-user default root, read from the environment given (the process's when null).</summary>
    public static string DefaultRoot(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Scopa");
        string? xdg = getEnv("XDG_DATA_HOME");
        // The XDG rules ignore a relative value.
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Scopa");
        string home = getEnv("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "Scopa");
    }

    /// <summary>A path inside the data folder; parts may come from outside (see <see cref="SafePath"/>).</summary>
    public string DataPath(params string[] parts) => SafePath.Combine(DataDir, parts);

    /// <summary>A path inside the cache folder; parts may come from outside (see <see cref="SafePath"/>).</summary>
    public string CachePath(params string[] parts) => SafePath.Combine(CacheDir, parts);

    /// <summary>Deletes everything in the cache folder and leaves it empty; files in use are skipped.</summary>
    public void ClearCache()
    {
        if (!Directory.Exists(CacheDir)) { Directory.CreateDirectory(CacheDir); return; }
        foreach (var entry in new DirectoryInfo(CacheDir).EnumerateFileSystemInfos())
        {
            try
            {
                if (entry is DirectoryInfo d) d.Delete(recursive: true); else entry.Delete();
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
