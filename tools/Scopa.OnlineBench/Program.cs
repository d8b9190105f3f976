using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Scopa.Server;

// Move latency between the devices of one online match: four headless apps on the real clock fill a table of a
// real server on loopback and play; every device writes a trace line when it applies a play, and this tool notes
// when each line appears. A play's latency on a device is the time from the line of the device that made it to
// the line of that device. The same run is made twice: against a server that holds move checks, and against one
// that answers them at once (the plain 5-second check).
var inv = CultureInfo.InvariantCulture;
int plays = 16, port = 0;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--plays" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int p) && p is >= 1 and <= 40:
            plays = p; i++; break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int q) && q is >= 1024 and <= 65535:
            port = q; i++; break;
        default:
            Console.Error.WriteLine("usage: Scopa.OnlineBench [--plays 1..40] [--port N]");
            return 2;
    }
}

var results = new List<(string Mode, List<double> Latencies)>();
foreach (var (mode, holds) in new[] { ("held check", true), ("plain check", false) })
{
    var latencies = await Bench.Run(holds, plays, port);
    if (latencies is null) return 1;
    results.Add((mode, latencies));
}
Console.WriteLine($"move latency over {plays} plays, 4 devices on loopback, real clock (each play seen by 3 other devices)");
Console.WriteLine("| check | samples | median | 90th percentile | worst |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var (mode, l) in results)
{
    l.Sort();
    Console.WriteLine(string.Create(inv, $"| {mode} | {l.Count} | {Bench.Quantile(l, 0.5):0.000} s | {Bench.Quantile(l, 0.9):0.000} s | {l[^1]:0.000} s |"));
}
return 0;

static class Bench
{
    public static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];

    public static async Task<List<double>?> Run(bool holds, int plays, int port)
    {
        string root = Path.Combine(Path.GetTempPath(), "scopa-onlinebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        var options = new ServerOptions
        {
            DataDir = Path.Combine(root, "server"),
            Urls = $"http://127.0.0.1:{(port > 0 ? port : FreePort())}",
            ConsoleLog = false,
        };
        if (!holds) options.MaxHeldChecks = 0;
        var apps = new List<Process>();
        try
        {
            await using var server = await ScopaServer.StartAsync(options);
            var traces = new string[4];
            for (int k = 0; k < 4; k++)
            {
                string data = Path.Combine(root, "app" + k);
                Directory.CreateDirectory(data);
                traces[k] = Path.Combine(data, "trace.txt");
                apps.Add(StartApp(data, options.Urls, "bench" + k, traces[k]));
                // Chairs are taken in the order the apps arrive.
                await Task.Delay(1500);
            }
            var seen = new Dictionary<int, double>[4];
            for (int k = 0; k < 4; k++) seen[k] = [];
            var clock = Stopwatch.StartNew();
            var read = new int[4];
            while (clock.Elapsed < TimeSpan.FromMinutes(8))
            {
                for (int k = 0; k < 4; k++)
                {
                    string[] lines;
                    try { lines = File.Exists(traces[k]) ? File.ReadAllLines(traces[k]) : []; }
                    catch (IOException) { continue; }
                    for (; read[k] < lines.Length; read[k]++)
                    {
                        var parts = lines[read[k]].Split(' ');
                        if (parts.Length >= 3 && parts[0] == "play" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                            seen[k].TryAdd(n, clock.Elapsed.TotalSeconds);
                    }
                }
                if (Enumerable.Range(0, 4).All(k => seen[k].Count >= plays)) break;
                if (apps.Any(a => a.HasExited))
                {
                    Console.Error.WriteLine("error: an app ended before the plays were made");
                    return null;
                }
                await Task.Delay(2);
            }
            var latencies = new List<double>();
            for (int n = 1; n <= plays; n++)
            {
                var times = Enumerable.Range(0, 4).Where(k => seen[k].ContainsKey(n)).Select(k => seen[k][n]).OrderBy(t => t).ToList();
                if (times.Count < 4) continue;
                // The device that made the play writes its line first, when the play is settled.
                for (int k = 1; k < 4; k++) latencies.Add(times[k] - times[0]);
            }
            if (latencies.Count == 0) Console.Error.WriteLine("error: no play was seen by all four devices");
            return latencies.Count == 0 ? null : latencies;
        }
        finally
        {
            foreach (var a in apps)
            {
                try { if (!a.HasExited) a.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                a.Dispose();
            }
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static Process StartApp(string data, string server, string name, string trace)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "scopa.dll");
        var info = new ProcessStartInfo("dotnet", ["exec", app, "--headless", "--data", data, "--server", server, "--name", name,
            "--trace", trace, "--play", "online4", "--table", "7", "--autoplay"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
        var p = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
