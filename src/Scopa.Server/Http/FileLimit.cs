using System.Globalization;

namespace Scopa.Server.Http;

/// <summary>The process's limit of open files, and how many of them connections may take.</summary>
public static class FileLimit
{
    /// <summary>The soft limit of open files ("Max open files" of /proc/self/limits); null where it cannot be read.</summary>
    public static long? OpenFiles()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/limits"))
            {
                if (!line.StartsWith("Max open files", StringComparison.Ordinal)) continue;
                string[] parts = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return parts.Length > 0 && long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long soft) ? soft : null;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return null;
    }

    /// <summary>
    /// Connections the server accepts at once under a limit of <paramref name="openFiles"/>: an eighth of the
    /// files (at least 256) stays for the database, the log, pictures and the sockets being accepted and closed
    /// over the limit, so that the process never runs out of them.
    /// </summary>
    public static long ConnectionsFor(long? openFiles) => openFiles switch
    {
        null => 10_000,
        long n => Math.Max(64, n - Math.Max(256, n / 8)),
    };
}
