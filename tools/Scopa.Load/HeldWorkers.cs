using System.Diagnostics;
using System.Globalization;
using System.IO.MemoryMappedFiles;
using System.Net;
using System.Net.Sockets;

namespace Scopa.Load;

/// <summary>
/// When each match's latest play was sent and by which chair, in a file mapped by the process that plays and by
/// the processes that hold the checks, so that a holder can tell how long a play took to reach it. The stopwatch
/// of this system counts the same monotonic clock in every process.
/// </summary>
internal sealed unsafe class SharedPlays : IDisposable
{
    private readonly MemoryMappedFile _file;
    private readonly MemoryMappedViewAccessor _view;
    private readonly long* _slots;
    private readonly int _matches;

    private SharedPlays(string path, int matches, bool create)
    {
        _matches = matches;
        long bytes = 16L * Math.Max(1, matches);
        _file = MemoryMappedFile.CreateFromFile(path, create ? FileMode.Create : FileMode.Open, null, bytes, MemoryMappedFileAccess.ReadWrite);
        _view = _file.CreateViewAccessor(0, bytes);
        byte* p = null;
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref p);
        _slots = (long*)(p + _view.PointerOffset);
    }

    public static SharedPlays Create(string path, int matches) => new(path, matches, create: true);
    public static SharedPlays Open(string path, int matches) => new(path, matches, create: false);

    /// <summary>A play of <paramref name="chair"/> in match <paramref name="match"/> leaves now.</summary>
    public void Sent(int match, int chair, long at)
    {
        Volatile.Write(ref _slots[2 * match + 1], chair);
        Volatile.Write(ref _slots[2 * match], at);
    }

    /// <summary>When the latest play of the other chair was sent (0: none since the last ask); it is taken once.</summary>
    public long TakeOthersPlay(int match, int myChair)
    {
        if ((uint)match >= (uint)_matches) return 0;
        long by = Volatile.Read(ref _slots[2 * match + 1]);
        return by != 0 && by != myChair ? Interlocked.Exchange(ref _slots[2 * match], 0) : 0;
    }

    public void Dispose()
    {
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file.Dispose();
    }
}

/// <summary>One held player as a holder process sees him: ids, his match and chair, and what he knows at first.</summary>
internal sealed record HeldPlayer(string PushId, string Key, string MatchKey, int Match, int Chair, string FirstAnswer)
{
    public byte[] CheckBody { get; } = System.Text.Encoding.ASCII.GetBytes(
        "password_game=" + Uri.EscapeDataString(MatchKey) + "&myid=" + Uri.EscapeDataString(PushId) + "&numero_giocatori=2");

    public string Line => string.Join(' ', PushId, Key, MatchKey, Match.ToString(CultureInfo.InvariantCulture),
        Chair.ToString(CultureInfo.InvariantCulture), Uri.EscapeDataString(FirstAnswer));

    public static HeldPlayer Parse(string line)
    {
        var f = line.Split(' ');
        return new HeldPlayer(f[0], f[1], f[2], int.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture), Uri.UnescapeDataString(f[5]));
    }
}

/// <summary>
/// The held move checks of a players run, in processes of their own. A hundred thousand checks held at once
/// fill a process with their state; its collector's pauses would then hold up the plays whose latency the run
/// measures, and a player's device never holds more than one. So the plays are made and timed by the main
/// process, and the checks are held by a few holder processes, each with a share of the players.
/// </summary>
internal static class HeldWorkers
{
    /// <summary>Players a holder process takes at most.</summary>
    public const int PlayersPerProcess = 20_000;

    public sealed record Outcome(long Answered, long Errors, long Limited, List<long> ShownMicroseconds);

    /// <summary>Starts the holders on <paramref name="players"/> and waits for their outcomes.</summary>
    public static async Task<Outcome> RunAsync(IReadOnlyList<HeldPlayer> players, int matches, LoadOptions o, string shared,
        long start, long end, double warmSeconds)
    {
        int parts = Math.Max(1, (players.Count + PlayersPerProcess - 1) / PlayersPerProcess);
        string dir = Path.Combine(Path.GetTempPath(), "scopa-load-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        try
        {
            var holders = new List<(Process Process, string Result)>();
            for (int part = 0; part < parts; part++)
            {
                string world = Path.Combine(dir, $"players{part}.txt");
                await File.WriteAllLinesAsync(world, players.Where((_, i) => i % parts == part).Select(p => p.Line));
                string result = Path.Combine(dir, $"result{part}.txt");
                var psi = new ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
                if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(HeldWorkers).Assembly.Location);
                foreach (string a in new[]
                {
                    "--holder", world, "--holder-result", result, "--shared", shared,
                    "--matches", matches.ToString(CultureInfo.InvariantCulture),
                    "--url", o.Url.ToString(), "--hold", o.Hold.ToString(CultureInfo.InvariantCulture),
                    "--start", start.ToString(CultureInfo.InvariantCulture), "--end", end.ToString(CultureInfo.InvariantCulture),
                    "--warm", warmSeconds.ToString(CultureInfo.InvariantCulture),
                })
                    psi.ArgumentList.Add(a);
                if (o.Http2Urls.Count > 0)
                {
                    psi.ArgumentList.Add("--http2-url");
                    psi.ArgumentList.Add(o.Http2Urls[part % o.Http2Urls.Count].ToString());
                }
                holders.Add((Process.Start(psi)!, result));
            }
            long answered = 0, errors = 0, limited = 0;
            var shown = new List<long>();
            foreach (var (process, result) in holders)
            {
                await process.WaitForExitAsync();
                if (process.ExitCode != 0 || !File.Exists(result)) throw new InvalidOperationException($"holder process ended with {process.ExitCode}");
                var lines = await File.ReadAllLinesAsync(result);
                var counts = lines[0].Split(' ').Select(s => long.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                answered += counts[0];
                errors += counts[1];
                limited += counts[2];
                shown.AddRange(lines.Skip(1).Select(s => long.Parse(s, CultureInfo.InvariantCulture)));
            }
            return new Outcome(answered, errors, limited, shown);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// A holder process: each of its players keeps one move check held, asking again as soon as it is answered
    /// with the answer it got as the one it knows, from a random moment of the warm-up until <c>--end</c>.
    /// </summary>
    public static async Task<int> HolderAsync(string[] args)
    {
        string Arg(string name) => args[Array.IndexOf(args, name) + 1];
        var players = (await File.ReadAllLinesAsync(Arg("--holder"))).Select(HeldPlayer.Parse).ToList();
        int hold = int.Parse(Arg("--hold"), CultureInfo.InvariantCulture);
        long start = long.Parse(Arg("--start"), CultureInfo.InvariantCulture);
        long end = long.Parse(Arg("--end"), CultureInfo.InvariantCulture);
        double warm = double.Parse(Arg("--warm"), CultureInfo.InvariantCulture);
        var url = new Uri(Array.IndexOf(args, "--http2-url") >= 0 ? Arg("--http2-url") : Arg("--url"));
        if (!url.IsLoopback) return 2;
        using var shared = SharedPlays.Open(Arg("--shared"), int.Parse(Arg("--matches"), CultureInfo.InvariantCulture));
        using var http = Client(url, http2: Array.IndexOf(args, "--http2-url") >= 0);

        long answered = 0, errors = 0, limited = 0;
        var shown = new System.Collections.Concurrent.ConcurrentBag<long>();
        var overIn = TimeSpan.FromTicks(Math.Max(0, end - Stopwatch.GetTimestamp()) * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
        using var over = new CancellationTokenSource(overIn);
        var formType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/x-www-form-urlencoded");

        async Task Held(HeldPlayer p)
        {
            await Task.Delay(TimeSpan.FromSeconds(Random.Shared.NextDouble() * warm));
            string known = p.FirstAnswer;
            // On a server that has been running, the players' holds started at random moments, so they also
            // end at random moments: the first hold of each player is cut to a random part of the full one.
            // Without that, every hold placed in the warm-up would end in the same few seconds.
            int seconds = Random.Shared.Next(1, hold + 1);
            while (!over.IsCancellationRequested)
            {
                long sent = Stopwatch.GetTimestamp();
                try
                {
                    var content = new ByteArrayContent([.. p.CheckBody, .. System.Text.Encoding.ASCII.GetBytes(
                        "&hold=" + seconds.ToString(CultureInfo.InvariantCulture) + "&known=" + Uri.EscapeDataString(known))]);
                    content.Headers.ContentType = formType;
                    using var req = new HttpRequestMessage(HttpMethod.Post, "controlla_gioco_avversario.php")
                    {
                        Content = content, Version = http.DefaultRequestVersion, VersionPolicy = http.DefaultVersionPolicy,
                    };
                    req.Headers.TryAddWithoutValidation("X-Scopa-Key", p.Key);
                    using var res = await http.SendAsync(req, over.Token);
                    string text = await res.Content.ReadAsStringAsync(over.Token);
                    seconds = hold;
                    bool counted = Stopwatch.GetTimestamp() >= start;
                    if (res.StatusCode == HttpStatusCode.TooManyRequests)
                    {
                        if (counted) Interlocked.Increment(ref limited);
                        await Task.Delay(1000, over.Token);
                        continue;
                    }
                    if (!res.IsSuccessStatusCode) throw new HttpRequestException($"held check: {(int)res.StatusCode}");
                    if (counted) Interlocked.Increment(ref answered);
                    // A play made while this check was held: how long until it showed here.
                    if (text != known && shared.TakeOthersPlay(p.Match, p.Chair) is long at && at > sent && counted)
                        shown.Add((Stopwatch.GetTimestamp() - at) * 1_000_000 / Stopwatch.Frequency);
                    known = text;
                }
                catch (OperationCanceledException) when (over.IsCancellationRequested) { return; }
                catch (HttpRequestException e)
                {
                    if (Interlocked.Increment(ref errors) == 1) Console.Error.WriteLine("held check: " + e.Message);
                    try { await Task.Delay(1000, over.Token); } catch (OperationCanceledException) { return; }
                }
            }
        }

        await Task.WhenAll(players.Select(Held));
        await File.WriteAllLinesAsync(Arg("--holder-result"),
            shown.Select(us => us.ToString(CultureInfo.InvariantCulture)).Prepend(string.Create(CultureInfo.InvariantCulture, $"{answered} {errors} {limited}")));
        return 0;
    }

    /// <summary>
    /// The client of the held checks. Over HTTP/1.1 each check waits on a connection of its own, as every device
    /// holds its own; one loopback address gives about 28,000 ports towards one server port, so the connections
    /// leave from several (127.0.0.1 to 127.0.0.16). Over HTTP/2 many share a connection.
    /// </summary>
    public static HttpClient Client(Uri url, bool http2)
    {
        int nextSource = 0;
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = int.MaxValue,
            PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
            UseCookies = false,
            AutomaticDecompression = DecompressionMethods.None,
            EnableMultipleHttp2Connections = true,
            ConnectCallback = async (context, ct) =>
            {
                var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    int source = Interlocked.Increment(ref nextSource) % 16;
                    socket.Bind(new IPEndPoint(new IPAddress([127, 0, 0, (byte)(1 + source)]), 0));
                    await socket.ConnectAsync(context.DnsEndPoint, ct);
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        var http = new HttpClient(handler) { BaseAddress = url, Timeout = TimeSpan.FromSeconds(60) };
        if (http2)
        {
            http.DefaultRequestVersion = HttpVersion.Version20;
            http.DefaultVersionPolicy = HttpVersionPolicy.RequestVersionExact;
        }
        return http;
    }
}
