namespace Scopa.Desktop.Platform;

/// <summary>The system's language from the POSIX locale variables.</summary>
internal static class SystemLocale
{
    /// <summary>
    /// The two-letter language code of the first locale variable that is set, in the order the C library reads
    /// them (LC_ALL, LC_MESSAGES, LANG); "en" for the C/POSIX locale or when none is set or readable.
    /// </summary>
    public static string Language(Func<string, string?> getEnvironment)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = getEnvironment(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return FromLocale(value) ?? "en";
        }
        return "en";
    }

    /// <summary>"it_IT.UTF-8" → "it"; null for "C", "POSIX" or anything that is not a language code.</summary>
    public static string? FromLocale(string locale)
    {
        var s = locale.Trim();
        int end = s.IndexOfAny(['_', '.', '@', '-']);
        if (end >= 0) s = s[..end];
        if (s.Length is < 2 or > 3) return null;
        foreach (char ch in s)
            if (!char.IsAsciiLetter(ch)) return null;
        return s.ToLowerInvariant();
    }
}
