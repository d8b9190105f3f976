namespace Scopa.Game.Social;

/// <summary>One line of the file chooser: a folder to open or a file to pick.</summary>
public readonly record struct ChooserEntry(string Name, string Path, bool IsFolder);

/// <summary>
/// The picture chooser's model: the player's places (Pictures, Downloads, home), the folders and files of one
/// folder (hidden ones left out, folders first, at most <see cref="MaxEntries"/>), and the reading of a chosen file
/// by its content, whatever its name says.
/// </summary>
public static class PictureChooser
{
    public const int MaxEntries = 500;
    /// <summary>Largest side of a picked picture, the size the server keeps.</summary>
    public const int MaxSide = 512;

    /// <summary>The places: (phrase key, folder), the ones that exist.</summary>
    public static List<(string Key, string Path)> Places(Func<string, string?>? getEnv = null)
    {
        getEnv ??= Environment.GetEnvironmentVariable;
        string home = getEnv("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string pictures = getEnv("XDG_PICTURES_DIR") is { Length: > 0 } p && Path.IsPathRooted(p) ? p : Path.Combine(home, "Pictures");
        string downloads = getEnv("XDG_DOWNLOAD_DIR") is { Length: > 0 } d && Path.IsPathRooted(d) ? d : Path.Combine(home, "Downloads");
        var list = new List<(string, string)>();
        foreach (var (key, path) in new[] { ("chooser_pictures", pictures), ("chooser_downloads", downloads), ("chooser_home", home) })
            if (path.Length > 0 && Directory.Exists(path)) list.Add((key, path));
        return list;
    }

    /// <summary>The folder's entries; an unreadable folder has none.</summary>
    public static List<ChooserEntry> List(string folder)
    {
        var list = new List<ChooserEntry>();
        try
        {
            var dir = new DirectoryInfo(folder);
            foreach (var d in dir.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
            {
                if (list.Count >= MaxEntries) return list;
                list.Add(new ChooserEntry(d.Name, d.FullName, true));
            }
            foreach (var f in dir.EnumerateFiles().Where(f => !f.Name.StartsWith('.')).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
            {
                if (list.Count >= MaxEntries) return list;
                list.Add(new ChooserEntry(f.Name, f.FullName, false));
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException) { }
        return list;
    }

    /// <summary>
    /// The folder as the player knows it: the place it lies in (by its phrase key, the deepest place that holds it)
    /// and the folder names below it, or, outside every place, its last folder names under the computer.
    /// </summary>
    public static (string PlaceKey, IReadOnlyList<string> Names) Describe(string folder, IReadOnlyList<(string Key, string Path)> places)
    {
        string full = Normal(folder);
        foreach (var (key, path) in places.OrderByDescending(p => Normal(p.Path).Length))
        {
            string root = Normal(path);
            if (full == root) return (key, []);
            if (full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
                return (key, full[(root.Length + 1)..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        }
        var parts = full.Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        return ("chooser_root", parts.Length > 3 ? ["…", .. parts[^3..]] : parts);
    }

    static string Normal(string path)
    {
        try { path = Path.GetFullPath(path); } catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { }
        return path.Length > 1 ? path.TrimEnd(Path.DirectorySeparatorChar) : path;
    }

    /// <summary>Whether a file's name says it is a picture the chooser takes (the content decides in the end).</summary>
    public static bool LooksLikePicture(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || name.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);

    /// <summary>The phrase that tells the player why a picture was refused.</summary>
    public static string MessageKey(PictureProblem problem) => problem switch
    {
        PictureProblem.None => "",
        PictureProblem.NotAPicture => "chooser_not_picture",
        PictureProblem.TooLarge => "chooser_too_large",
        PictureProblem.Broken => "chooser_broken",
        _ => "chooser_missing",
    };
}
