namespace Scopa.Engine.Storage;

/// <summary>Thrown when a path built from outside input would leave the folder it must stay in.</summary>
public sealed class UnsafePathException : ArgumentException
{
    public UnsafePathException(string message) : base(message) { }
}

/// <summary>
/// Joins folder paths with relative parts that may come from outside (a server answer, a player id, a file name),
/// refusing anything that would resolve outside the folder: "..", rooted paths of another drive, NUL and other
/// control characters. Both '/' and '\' separate segments, so "a/b" and "a\b" name the same file on every system.
/// A leading separator is read as "from the folder's top": "/profilo/AvatarPhoto.png" stays inside.
/// </summary>
public static class SafePath
{
    /// <summary>Joins <paramref name="root"/> and the parts; throws <see cref="UnsafePathException"/> on an escape.</summary>
    public static string Combine(string root, params string[] parts)
    {
        if (!TryCombine(root, parts, out var path, out var error)) throw new UnsafePathException(error);
        return path;
    }

    /// <summary>Joins <paramref name="root"/> and the parts; false (with the reason) when the result would escape.</summary>
    public static bool TryCombine(string root, string[] parts, out string path, out string error)
    {
        path = "";
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(parts);
        string fullRoot = Path.GetFullPath(root);
        var segments = new List<string>();
        foreach (var part in parts)
        {
            if (part is null) { error = "a path part is null"; return false; }
            foreach (var raw in part.Split('/', '\\'))
            {
                if (raw.Length == 0 || raw == ".") continue;
                if (!IsSafeSegment(raw, out error)) return false;
                segments.Add(raw);
            }
        }
        if (segments.Count == 0) { path = fullRoot; error = ""; return true; }
        string joined = Path.GetFullPath(Path.Combine([fullRoot, .. segments]));
        if (!IsInside(fullRoot, joined)) { error = $"path leaves its folder: {Describe(parts)}"; return false; }
        path = joined;
        error = "";
        return true;
    }

    /// <summary>
    /// True when <paramref name="name"/> is usable as one file or folder name: not empty, not "." or "..", no
    /// separator, no control character, no drive colon, not ending in a dot or blank (Windows drops those).
    /// </summary>
    public static bool IsSafeFileName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains('/') || name.Contains('\\')) return false;
        return name != "." && IsSafeSegment(name, out _);
    }

    private static bool IsSafeSegment(string segment, out string error)
    {
        error = "";
        if (segment == "..") { error = "a path part climbs out with \"..\""; return false; }
        foreach (char c in segment)
        {
            if (char.IsControl(c)) { error = "a path part holds a control character"; return false; }
            if (c == ':') { error = "a path part holds ':'"; return false; }
        }
        if (segment.EndsWith('.') || segment.EndsWith(' ')) { error = "a path part ends in a dot or a blank"; return false; }
        return true;
    }

    private static bool IsInside(string root, string candidate)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string prefix = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        return candidate.StartsWith(prefix, comparison) || string.Equals(candidate, root, comparison);
    }

    private static string Describe(string[] parts) =>
        string.Join("/", parts.Select(p => p?.Replace('\0', '?') ?? "(null)"));
}
