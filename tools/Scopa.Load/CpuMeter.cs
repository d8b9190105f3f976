using System.Globalization;

namespace Scopa.Load;

/// <summary>
/// Processor time used by the server under test and by the database server beside it, read from /proc: the
/// cost of one request in CPU microseconds moves far less with the machine's other load than requests a second.
/// </summary>
public sealed class CpuMeter(int serverPid)
{
    private static readonly double TicksPerSecond = 100; // USER_HZ on Linux

    /// <summary>(server, database) CPU seconds used so far; the database is every process named "postgres".</summary>
    public (double Server, double Database) Read()
    {
        double server = Seconds(serverPid) ?? 0, database = 0;
        foreach (string dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int pid) || pid == serverPid) continue;
            try
            {
                if (File.ReadAllText(Path.Combine(dir, "comm")).Trim() == "postgres") database += Seconds(pid) ?? 0;
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        return (server, database);
    }

    private static double? Seconds(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            // Fields after the command name, which is in parentheses and may hold blanks.
            string[] f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long utime = long.Parse(f[11], CultureInfo.InvariantCulture), stime = long.Parse(f[12], CultureInfo.InvariantCulture);
            return (utime + stime) / TicksPerSecond;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
