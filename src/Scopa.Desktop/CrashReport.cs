using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Storage;

namespace Scopa.Desktop;

/// <summary>
/// What the game leaves when an error escapes its main loop: a report in the data folder with the error and the
/// debug log's last lines (the log is already free of secrets), and a mark that makes the next start tell the
/// player where the report is.
/// </summary>
internal static class CrashReport
{
    /// <summary>The mark of a report not yet told: one line, the report's file name.</summary>
    public const string PendingFile = "crash-report.pending";

    public const int LogLinesKept = 60;

    /// <summary>
    /// Runs <paramref name="action"/>; an error that escapes it is logged, written to a report with the log's last
    /// lines and the player told where it is (on <paramref name="console"/> now, in the game at the next start); the
    /// answer is then false.
    /// </summary>
    public static bool Guard(Action action, string dataDir, string logPath, ILogger log, TextWriter console)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception error)
        {
            log.LogCritical(error, "the game stopped on an error");
            var report = Write(dataDir, error, logPath, DateTime.Now, DesktopCommands.Version);
            console.WriteLine(report is null
                ? $"scopa: the game stopped on an error: {error.Message}"
                : $"scopa: the game stopped on an error; a report is in {report}");
            return false;
        }
    }

    /// <summary>Writes the report and the mark; the report's path, or null when the data folder takes no writes.</summary>
    public static string? Write(string dataDir, Exception error, string? logPath, DateTime now, string version)
    {
        string name = "crash-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt";
        string path = Path.Combine(dataDir, name);
        var sb = new StringBuilder();
        sb.Append("Scopa ").Append(version).Append(" stopped on an error at ")
          .Append(now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(Environment.OSVersion).Append(", .NET ").Append(Environment.Version).Append('\n').Append('\n');
        sb.Append(error).Append('\n').Append('\n');
        var tail = LastLines(logPath, LogLinesKept);
        sb.Append("The debug log's last ").Append(tail.Count).Append(" lines:\n");
        foreach (var line in tail) sb.Append(line).Append('\n');
        try
        {
            AtomicFile.WriteAllText(path, sb.ToString());
            AtomicFile.WriteAllText(Path.Combine(dataDir, PendingFile), name + "\n");
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// The report left by the previous run and not told yet (the mark is removed, so it is told once); null when
    /// none. A mark that names anything but a report beside it is dropped.
    /// </summary>
    public static string? TakePending(string dataDir)
    {
        string mark = Path.Combine(dataDir, PendingFile);
        try
        {
            if (!File.Exists(mark)) return null;
            string name = File.ReadAllText(mark).Trim();
            File.Delete(mark);
            if (!SafePath.IsSafeFileName(name) || !name.StartsWith("crash-", StringComparison.Ordinal)) return null;
            string report = Path.Combine(dataDir, name);
            return File.Exists(report) ? report : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The last <paramref name="count"/> lines of a text file that another writer may hold open.</summary>
    public static List<string> LastLines(string? path, int count)
    {
        var lines = new Queue<string>(count + 1);
        if (path is null) return [];
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            // Only the end of a long log is read.
            const long tailBytes = 64 * 1024;
            if (stream.Length > tailBytes) stream.Seek(-tailBytes, SeekOrigin.End);
            using var reader = new StreamReader(stream, Encoding.UTF8);
            if (stream.Position > 0) reader.ReadLine(); // a line cut by the seek
            for (string? line = reader.ReadLine(); line is not null; line = reader.ReadLine())
            {
                lines.Enqueue(line);
                if (lines.Count > count) lines.Dequeue();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return [.. lines];
    }
}
