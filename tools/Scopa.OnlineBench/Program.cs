using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Scopa.Server;

// Move latency between the devices of one online match: four headless apps on the real clock fill a table of a
// real server on loopback and play; every device writes a trace line when it applies a play, and this tool notes
// when each line appears. A play's latency on a device is the time from the line of the device that made it to
// the line of that device. The same run is made twice: against a server that holds move checks, and against one
// that answers them at once (the plain 5-second check). Last, one device is killed at the 30th play and started
// again with --play resume: the time from its start to its rebuilt table. With --roads, instead: the delay of
// every play, first plays included, by the road into the match (see Roads), on SQLite and, given --postgres, on
// PostgreSQL.
var inv = CultureInfo.InvariantCulture;
int plays = 16, port = 0, target = 200, parallel = 3;
double speed = 1;
bool roads = false;
string? postgres = null, only = null;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--plays" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int p) && p is >= 1 and <= 40:
            plays = p; i++; break;
        case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int q) && q is >= 1024 and <= 65535:
            port = q; i++; break;
        case "--roads":
            roads = true; break;
        case "--target" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int t) && t is >= 1 and <= 5000:
            target = t; i++; break;
        case "--parallel" when i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, inv, out int g) && g is >= 1 and <= 8:
            parallel = g; i++; break;
        case "--speed" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, inv, out double k) && k is >= 1 and <= 8:
            speed = k; i++; break;
        case "--road" when i + 1 < args.Length && args[i + 1] is "invitations" or "random" or "tables":
            only = args[i + 1]; i++; break;
        case "--postgres" when i + 1 < args.Length && args[i + 1].Length > 0:
            postgres = args[i + 1]; i++; break;
        default:
            Console.Error.WriteLine("usage: Scopa.OnlineBench [--plays 1..40] [--port N] | --roads [--target PLAYS] [--parallel GROUPS] [--speed 1..8] [--road invitations|random|tables] [--postgres CONNECTION]");
            return 2;
    }
}

if (roads)
{
    var outcomes = new List<Roads.Outcome>();
    foreach (string? backend in postgres is null ? new string?[] { null } : [null, postgres])
        foreach (string road in new[] { Roads.Invitations, Roads.Random, Roads.FourSeats })
        {
            if (only is not null && road != only switch { "invitations" => Roads.Invitations, "random" => Roads.Random, _ => Roads.FourSeats }) continue;
            var outcome = await Roads.Run(road, backend, target, parallel, speed, port);
            if (outcome is null) return 1;
            outcomes.Add(outcome);
            Console.Error.WriteLine(Row(outcome));
        }
    Console.WriteLine(string.Create(inv, $"delay from a play being made to it being seen on each other device, headless apps at {speed} times real time, loopback"));
    Console.WriteLine("| road | backend | plays | first plays | samples | median | p99 | max | first plays' max |");
    Console.WriteLine("|---|---|---|---|---|---|---|---|---|");
    foreach (var o in outcomes) Console.WriteLine(Row(o));
    return 0;

    string Row(Roads.Outcome o)
    {
        var d = o.Delays.Order().ToList();
        string firstMax = o.FirstDelays.Count > 0 ? string.Create(inv, $"{o.FirstDelays.Max() * 1000:0} ms") : "-";
        return string.Create(inv, $"| {o.Road} | {o.Backend} | {o.Plays} | {o.FirstPlays} | {d.Count} | {Bench.Quantile(d, 0.5) * 1000:0} ms | {Bench.Quantile(d, 0.99) * 1000:0} ms | {d[^1] * 1000:0} ms | {firstMax} |");
    }
}

var results = new List<(string Mode, List<double> Latencies)>();
foreach (var (mode, holds) in new[] { ("held check", true), ("plain check", false) })
{
    var latencies = await Bench.Run(holds, plays, port);
    if (latencies is null) return 1;
    results.Add((mode, latencies));
}
var rejoin = await Bench.Rejoin(30, port);
if (rejoin is null) return 1;
Console.WriteLine($"move latency over {plays} plays, 4 devices on loopback, real clock (each play seen by 3 other devices)");
Console.WriteLine("| check | samples | median | 90th percentile | worst |");
Console.WriteLine("|---|---|---|---|---|");
foreach (var (mode, l) in results)
{
    l.Sort();
    Console.WriteLine(string.Create(inv, $"| {mode} | {l.Count} | {Bench.Quantile(l, 0.5):0.000} s | {Bench.Quantile(l, 0.9):0.000} s | {l[^1]:0.000} s |"));
}
Console.WriteLine();
Console.WriteLine(string.Create(inv, $"a device killed at play {rejoin.Value.Plays} and started again with --play resume: {rejoin.Value.Seconds:0.000} s from its start to the rebuilt table"));
return 0;

static class Bench
{
    public static double Quantile(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[(int)Math.Min(sorted.Count - 1, Math.Round(q * (sorted.Count - 1)))];

    public static async Task<List<double>?> Run(bool holds, int plays, int port)
    {
        var (root, options) = Prepare(port);
        if (!holds) options.MaxHeldChecks = 0;
        var apps = new List<Process>();
        try
        {
            await using var server = await ScopaServer.StartAsync(options);
            var traces = await SeatFour(root, options.Urls, "bench", apps, ["--play", "online4", "--table", "7", "--autoplay"]);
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
        finally { Cleanup(apps, root); }
    }

    /// <summary>
    /// Four apps play until <paramref name="atPlay"/> plays, one is killed and started again with
    /// <c>--play resume</c>: the seconds from its start to its "rebuilt" line.
    /// </summary>
    public static async Task<(int Plays, double Seconds)?> Rejoin(int atPlay, int port)
    {
        var (root, options) = Prepare(port);
        var apps = new List<Process>();
        try
        {
            await using var server = await ScopaServer.StartAsync(options);
            // A faster clock to reach the play soon; the other devices wait 35 s of it for the one that left.
            var traces = await SeatFour(root, options.Urls, "rejoin", apps, ["--speed", "8", "--play", "online4", "--table", "9", "--autoplay"]);
            var clock = Stopwatch.StartNew();
            while (PlaysIn(traces[1]) < atPlay)
            {
                if (clock.Elapsed > TimeSpan.FromMinutes(5) || apps.Any(a => a.HasExited))
                {
                    Console.Error.WriteLine("error: the match never reached play " + atPlay.ToString(CultureInfo.InvariantCulture));
                    return null;
                }
                await Task.Delay(5);
            }
            int plays = PlaysIn(traces[1]);
            apps[1].Kill(entireProcessTree: true);
            apps[1].WaitForExit();
            var rebuilt = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
            var started = Stopwatch.StartNew();
            var back = StartApp(Path.Combine(root, "app1"), options.Urls, "rejoin1", traces[1], ["--speed", "8", "--play", "resume", "--autoplay"],
                line => { if (line.StartsWith("rebuilt ", StringComparison.Ordinal)) rebuilt.TrySetResult(started.Elapsed.TotalSeconds); });
            apps.Add(back);
            var done = await Task.WhenAny(rebuilt.Task, Task.Delay(TimeSpan.FromSeconds(30)));
            if (done != rebuilt.Task)
            {
                Console.Error.WriteLine("error: the started app never rebuilt its table");
                return null;
            }
            return (plays, rebuilt.Task.Result);
        }
        finally { Cleanup(apps, root); }
    }

    /// <summary>A fresh folder for one run and the options of its server on loopback.</summary>
    internal static (string Root, ServerOptions Options) Prepare(int port)
    {
        string root = Path.Combine(Path.GetTempPath(), "scopa-onlinebench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(root);
        return (root, new ServerOptions { DataDir = Path.Combine(root, "server"), Urls = $"http://127.0.0.1:{(port > 0 ? port : FreePort())}", ConsoleLog = false });
    }

    /// <summary>Starts four apps that sit at one table, in turn (chairs are taken in the order the apps arrive); their trace files.</summary>
    static async Task<string[]> SeatFour(string root, string server, string prefix, List<Process> apps, string[] play)
    {
        var traces = new string[4];
        for (int k = 0; k < 4; k++)
        {
            string data = Path.Combine(root, "app" + k);
            Directory.CreateDirectory(data);
            traces[k] = Path.Combine(data, "trace.txt");
            apps.Add(StartApp(data, server, prefix + k, traces[k], play));
            await Task.Delay(1200);
        }
        return traces;
    }

    /// <summary>Ends the apps this tool started (each by its own process) and removes the run's folder.</summary>
    internal static void Cleanup(List<Process> apps, string root)
    {
        foreach (var a in apps)
        {
            try { if (!a.HasExited) a.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            a.Dispose();
        }
        try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static int PlaysIn(string trace)
    {
        try { return File.Exists(trace) ? File.ReadAllLines(trace).Count(l => l.StartsWith("play ", StringComparison.Ordinal)) : 0; }
        catch (IOException) { return 0; }
    }

    internal static Process StartApp(string data, string server, string name, string trace, string[] play, Action<string>? onLine = null)
    {
        string app = Path.Combine(AppContext.BaseDirectory, "scopa.dll");
        var info = new ProcessStartInfo("dotnet", ["exec", app, "--headless", "--data", data, "--server", server, "--name", name,
            "--trace", trace, .. play])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = data,
        };
        info.Environment["XDG_DATA_HOME"] = Path.Combine(data, "xdg");
        var p = Process.Start(info) ?? throw new InvalidOperationException("the app did not start");
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) onLine?.Invoke(e.Data); };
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
