using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using Scopa.Cards;
using Scopa.Load;

// Load benchmark of the game server, against loopback only. Every loop is bounded in time and in count.
//   closed loops: the bare endpoint, the move check alone and the in-match mix, each at full speed
//   players:      N simulated players on their own clocks (move check every 5 s, lobby every 4 s, badge every 2-5 s)
//   --holder:     started by the players run with --hold: holds the move checks of a share of the players
if (args.Length > 0 && args[0] == "--holder") return await HeldWorkers.HolderAsync(args);
var opts = LoadOptions.Parse(args);
if (!opts.Url.IsLoopback)
{
    Console.Error.WriteLine("refusing: the load tool only sends traffic to a loopback address");
    return 2;
}
var handler = new SocketsHttpHandler
{
    MaxConnectionsPerServer = opts.Connections,
    PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
    UseCookies = false,
    AutomaticDecompression = DecompressionMethods.None,
};
using var http = new HttpClient(handler) { BaseAddress = opts.Url, Timeout = TimeSpan.FromSeconds(30) };
if (opts.Http2Urls.Any(u => !u.IsLoopback))
{
    Console.Error.WriteLine("refusing: the load tool only sends traffic to a loopback address");
    return 2;
}
var world = await World.SetUpAsync(http, opts);
var cpu = opts.ServerPid > 0 ? new CpuMeter(opts.ServerPid) : null;
string cpuHeads = cpu is null ? "" : " server CPU µs/req | database CPU µs/req |";
string cpuRule = cpu is null ? "" : "---|---|";

Console.WriteLine($"target {opts.Url}  connections {opts.Connections}  matches {world.Matches.Count}  tables {world.Tables}");
Console.WriteLine();
Console.WriteLine("| run | requests | req/s | p50 ms | p99 ms | errors | 429 |" + cpuHeads);
Console.WriteLine("|---|---|---|---|---|---|---|" + cpuRule);
if (opts.PlayersOnly)
{
    await Players();
    return 0;
}
// Warm-up, not reported: every endpoint compiled and every cache filled, as on a server that has been running.
await ClosedLoop(null, w => w.MixRandom(), seconds: 3);
await ClosedLoop(null, w => w.CheckRandom(), seconds: 1);
await ClosedLoop(null, w => w.Ping(), seconds: 1);
var bare = await ClosedLoop("bare GET /ping", w => w.Ping());
var check = await ClosedLoop("move check", w => w.CheckRandom());
var bare2 = await ClosedLoop("bare GET /ping (again)", w => w.Ping());
if (opts.ChecksOnly)
{
    Console.WriteLine();
    Console.WriteLine($"move check / bare: {100 * check / ((bare + bare2) / 2):F0} %");
    return 0;
}
var mix = await ClosedLoop("in-match mix", w => w.MixRandom());
await ClosedLoop("lobby refresh alone", w => w.Lobby(w.PlayerAt(Random.Shared.Next(w.Matches.Count))));
await ClosedLoop("challenges badge alone", w => w.Badge(w.PlayerAt(Random.Shared.Next(w.Matches.Count))));
Console.WriteLine();
Console.WriteLine($"move check / bare: {100 * check / ((bare + bare2) / 2):F0} %   mix / bare: {100 * mix / ((bare + bare2) / 2):F0} %");
Console.WriteLine();
await Players();
return 0;

async Task<double> ClosedLoop(string? name, Func<World, Task<bool>> request, double? seconds = null)
{
    var lat = new Latencies(20_000_000);
    var until = Stopwatch.GetTimestamp() + (long)((seconds ?? opts.Seconds) * Stopwatch.Frequency);
    long budget = opts.MaxRequests;
    var cpu0 = cpu?.Read();
    var sw = Stopwatch.StartNew();
    var workers = Enumerable.Range(0, opts.Connections).Select(async _ =>
    {
        while (Stopwatch.GetTimestamp() < until && Interlocked.Decrement(ref budget) >= 0)
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                if (await request(world)) lat.Add(t0); else lat.RateLimited();
            }
            catch (HttpRequestException) { lat.Error(); }
            catch (TaskCanceledException) { lat.Error(); }
        }
    }).ToArray();
    await Task.WhenAll(workers);
    double rps = lat.Count / sw.Elapsed.TotalSeconds;
    if (name is not null) Report(name, lat, rps, CpuPerRequest(cpu0, lat.Count + lat.Limited));
    return rps;
}

async Task Players()
{
    int n = opts.Players;
    var lat = new Latencies(20_000_000);
    var late = new Latencies(20_000_000);
    // Held checks are put in place first, spread over a second per 10,000 players, as on a server that has been
    // running (where they come and go one by one, not all at once); the measured run starts after that.
    double warmSeconds = opts.Hold > 0 ? Math.Max(2, n / 10_000.0) : 0;
    long start = Stopwatch.GetTimestamp() + (long)((warmSeconds + 1) * Stopwatch.Frequency);
    long end = start + (long)(opts.PlayerSeconds * Stopwatch.Frequency);
    long budget = opts.MaxRequests;
    (double Server, double Database)? cpu0 = null;
    var sw = new Stopwatch();
    var measuring = Task.Delay(TimeSpan.FromSeconds(warmSeconds + 1)).ContinueWith(_ => { cpu0 = cpu?.Read(); sw.Start(); });
    // Each player runs three clocks; each clock starts at a random phase, so the load is even from the start.
    async Task Clock(Func<Task<bool>> request, Func<double> interval)
    {
        long next = start + (long)(Random.Shared.NextDouble() * interval() * Stopwatch.Frequency);
        while (true)
        {
            long wait = next - Stopwatch.GetTimestamp();
            if (next >= end) return;
            if (wait > 0) await Task.Delay(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
            if (Interlocked.Decrement(ref budget) < 0) return;
            // Latency counts from the moment the request leaves; how late the clock fired is kept apart, since
            // that is the load tool's own scheduling and not the server.
            long sent = Stopwatch.GetTimestamp();
            late.AddSpan(sent - next);
            try
            {
                if (await request()) lat.Add(sent); else lat.RateLimited();
            }
            catch (HttpRequestException) { lat.Error(); }
            catch (TaskCanceledException) { lat.Error(); }
            next += (long)(interval() * Stopwatch.Frequency);
        }
    }
    var clocks = new List<Task>(n * 3);
    var moving = new HashSet<string>();
    var heldPlayers = new List<HeldPlayer>();
    for (int i = 0; i < n; i++)
    {
        var p = world.PlayerAt(i);
        if (opts.Hold > 0)
        {
            heldPlayers.Add(world.Held(p));
            if (moving.Add(p.MatchKey)) clocks.Add(Clock(() => world.PlayNext(p.MatchKey), () => opts.MoveEvery));
        }
        else clocks.Add(Clock(() => world.Check(p), () => 5));
        if (opts.InMatch) continue;
        clocks.Add(Clock(() => world.Lobby(p), () => 4));
        clocks.Add(Clock(() => world.Badge(p), () => 2 + 3 * Random.Shared.NextDouble()));
    }
    HeldWorkers.Outcome? holders = null;
    string sharedPath = Path.Combine(Path.GetTempPath(), "scopa-load-plays-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
    if (opts.Hold > 0)
    {
        using var shared = SharedPlays.Create(sharedPath, world.MatchCount);
        world.Shared = shared;
        var holding = HeldWorkers.RunAsync(heldPlayers, world.MatchCount, opts, sharedPath, start, end, warmSeconds);
        await Task.WhenAll(clocks);
        holders = await holding;
        world.Shared = null;
        File.Delete(sharedPath);
    }
    else await Task.WhenAll(clocks);
    await measuring;
    double seconds = sw.Elapsed.TotalSeconds;
    long heldCount = holders?.Answered ?? 0;
    double rps = (lat.Count + heldCount) / seconds;
    Console.WriteLine("| run | requests | req/s | p50 ms | p99 ms | errors | 429 |" + cpuHeads);
    Console.WriteLine("|---|---|---|---|---|---|---|" + cpuRule);
    string what = $"{n} players{(opts.Hold > 0 ? $", checks held {opts.Hold} s" : "")}{(opts.InMatch ? ", in match" : "")}, {opts.PlayerSeconds:F0} s";
    Report(what, lat, rps, CpuPerRequest(cpu0, lat.Count + lat.Limited + heldCount + (holders?.Limited ?? 0)));
    if (holders is { } h)
    {
        var shown = new Latencies(Math.Max(1, h.ShownMicroseconds.Count));
        foreach (long us in h.ShownMicroseconds) shown.AddMicroseconds(us);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"(held checks answered: {h.Answered} ({h.Answered / seconds:F0}/s), errors {h.Errors}, 429 {h.Limited}; plays made {world.Plays}; " +
            $"a play made while the other player's check was held showed there after {shown.Percentile(50):F2} ms at the median, {shown.Percentile(99):F2} ms at p99, {shown.Count} plays; " +
            $"the checks held by {(heldPlayers.Count + HeldWorkers.PlayersPerProcess - 1) / HeldWorkers.PlayersPerProcess} processes of their own)"));
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"(clocks of the load tool fired late by {late.Percentile(50):F2} ms at the median, {late.Percentile(99):F2} ms at p99)"));
}

// Every answer counts here, 429s too: each one cost the server its work.
string CpuPerRequest((double Server, double Database)? before, long requests)
{
    if (cpu is null || before is not { } b) return "";
    var a = cpu.Read();
    double n = Math.Max(1, requests);
    return string.Create(CultureInfo.InvariantCulture, $" {(a.Server - b.Server) * 1e6 / n:F0} | {(a.Database - b.Database) * 1e6 / n:F0} |");
}

static void Report(string name, Latencies lat, double rps, string cpuColumns) =>
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"| {name} | {lat.Count} | {rps:F0} | {lat.Percentile(50):F2} | {lat.Percentile(99):F2} | {lat.Errors} | {lat.Limited} |{cpuColumns}"));

/// <summary>
/// Command line: --url, --connections, --seconds, --players, --player-seconds, --matches, --max-requests,
/// --players-only (the players run alone), --checks-only (the move check between two bare runs, nothing else),
/// --server-pid PID (adds the CPU time per request of that process and of the PostgreSQL processes),
/// --hold S (the players' move checks are held up to S seconds by holder processes of 20,000 players each, one
/// connection a check, and every match makes a play every --move-every seconds), --http2-url URL[,URL] (the held checks go there over HTTP/2, many on one
/// connection, instead of a connection each; with several, the holder processes take them in turn: instances on one
/// database, the plays still made through --url), --in-match (the players run their move check only, as during a match).
/// </summary>
internal sealed class LoadOptions
{
    public Uri Url { get; private set; } = new("http://127.0.0.1:5080/");
    public int Connections { get; private set; } = 64;
    public double Seconds { get; private set; } = 10;
    public int Players { get; private set; } = 20_000;
    public double PlayerSeconds { get; private set; } = 30;
    public int Matches { get; private set; } = 10_000;
    public long MaxRequests { get; private set; } = 5_000_000;
    public bool PlayersOnly { get; private set; }
    public bool ChecksOnly { get; private set; }
    public int ServerPid { get; private set; }
    public int Hold { get; private set; }
    public double MoveEvery { get; private set; } = 20;
    public bool InMatch { get; private set; }
    /// <summary>The addresses of --http2-url: holder process N holds its checks on the Nth (round the list).</summary>
    public List<Uri> Http2Urls { get; } = [];
    public Uri? Http2Url => Http2Urls.Count > 0 ? Http2Urls[0] : null;

    public static LoadOptions Parse(string[] args)
    {
        var o = new LoadOptions();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] is "--players-only" or "--checks-only" or "--in-match")
            {
                if (args[i] == "--players-only") o.PlayersOnly = true;
                else if (args[i] == "--checks-only") o.ChecksOnly = true;
                else o.InMatch = true;
                continue;
            }
            string v = i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--url": o.Url = new Uri(v.EndsWith('/') ? v : v + "/"); break;
                case "--connections": o.Connections = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seconds": o.Seconds = Math.Min(double.Parse(v, CultureInfo.InvariantCulture), 120); break;
                case "--players": o.Players = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--player-seconds": o.PlayerSeconds = Math.Min(double.Parse(v, CultureInfo.InvariantCulture), 300); break;
                case "--matches": o.Matches = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--server-pid": o.ServerPid = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--max-requests": o.MaxRequests = long.Parse(v, CultureInfo.InvariantCulture); break;
                case "--hold": o.Hold = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 0, 25); break;
                case "--http2-url":
                    o.Http2Urls.AddRange(v.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                        .Select(u => new Uri(u.EndsWith('/') ? u : u + "/")));
                    break;
                case "--move-every": o.MoveEvery = Math.Max(1, double.Parse(v, CultureInfo.InvariantCulture)); break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
            i++;
        }
        return o;
    }
}

/// <summary>One simulated player: his push id, key, match and room, and the bodies of his repeated requests.</summary>
internal sealed record Player(string PushId, string Key, string MatchKey, int Room)
{
    public byte[] CheckBody { get; } = Form(("password_game", MatchKey), ("myid", PushId), ("numero_giocatori", "2"));
    public byte[] LobbyBody { get; } = Form(("author", PushId), ("stanza", Room.ToString(CultureInfo.InvariantCulture)));
    public byte[] BadgeBody { get; } = Form(("userid", PushId), ("invitation", "2"));

    private static byte[] Form(params (string Name, string Value)[] fields) =>
        System.Text.Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => f.Name + "=" + Uri.EscapeDataString(f.Value))));
}

/// <summary>One two-player match of the load: its players (chair 1 the inviter, chair 2 the invitee) and its plays so far.</summary>
internal sealed class LoadMatch(int index, string key, Player inviter, Player invitee, RefereedMatch referee, string firstPlay)
{
    public int Index { get; } = index;
    public string Key { get; } = key;
    public Player[] ByChair { get; } = [null!, inviter, invitee];
    public RefereedMatch Referee { get; } = referee;
    public string FirstPlay { get; } = firstPlay;
    public int Busy;
}

/// <summary>The data the load runs against: two-player matches with a play each, and lobby tables in ten rooms.</summary>
internal sealed class World(HttpClient http, List<Player> players, Dictionary<string, LoadMatch> matches, int tables)
{
    public const int Rooms = 10;
    public List<Player> Matches { get; } = players;
    public int Tables { get; } = tables;
    private long _plays;
    public long Plays => Interlocked.Read(ref _plays);
    public int MatchCount => matches.Count;

    /// <summary>Where the plays' send times go for the holder processes, while a held run lasts.</summary>
    public SharedPlays? Shared { get; set; }

    public Player PlayerAt(int i) => Matches[i % Matches.Count];

    /// <summary>A push id of the device's own form: 32 lowercase hex digits and "generated".</summary>
    private static string IdOf(string run, long n) => run + n.ToString("x24", CultureInfo.InvariantCulture) + "generated";

    public static async Task<World> SetUpAsync(HttpClient http, LoadOptions o)
    {
        string run = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4));
        int pairs = Math.Max(1, Math.Min(o.Matches, (o.Players + 1) / 2));
        var players = new Player[pairs * 2];
        var matches = new LoadMatch[pairs];
        var sw = Stopwatch.StartNew();
        await Parallel.ForEachAsync(Enumerable.Range(0, pairs), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
        {
            string key = $"L{run}{i}";
            var a = new Player(IdOf(run, 2L * i), "k" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), key, i % Rooms);
            var b = new Player(IdOf(run, 2L * i + 1), "k" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)), key, (i + 5) % Rooms);
            await Must(http, a, "createnotification.php", ("userid", b.PushId), ("author", a.PushId), ("password_game", key), ("date_game", "2026-01-01 10:00:00"));
            await Must(http, b, "acceptnotification.php", ("enemyname", "a"), ("author", b.PushId), ("password_game", key));
            string deck = await Must(http, b, "generate_deck.php", ("password_game", key), ("action", "1"));
            // The invitee leads; his first play on the empty table is a discard of any card he holds.
            var referee = RefereedMatch.Start(deck, 2, 2);
            string first = referee.Hand(2)[0];
            referee.Play(2, first, out _);
            await Must(http, b, "notifica_mossa_al_server.php", ("password_game", key), ("myid", b.PushId), ("string_da_notificare", first), ("numero_giocatori", "2"), ("numero_mossa", "1"));
            players[2 * i] = a;
            players[2 * i + 1] = b;
            matches[i] = new LoadMatch(i, key, a, b, referee, first);
        });
        int tables = 0;
        for (int room = 0; room < Rooms; room++)
            for (int t = 0; t < 20; t++)
            {
                var owner = players[(room * 20 + t) % players.Length];
                await Must(http, owner, "getallnotifications4.php", ("author", owner.PushId), ("stanza", room.ToString(CultureInfo.InvariantCulture)));
                string number = $"T{run}{room}x{t}";
                await Must(http, owner, "createnotification4.php", ("author", owner.PushId), ("password_game", number), ("date_game", "x"));
                await Must(http, owner, "seduta_al_tavolo_notifications4.php", ("author", owner.PushId), ("sedia", "sedia" + (1 + t % 4)), ("tavolo", number));
                tables++;
            }
        // Every player has looked at his room once, as players in a running server have.
        await Parallel.ForEachAsync(players, new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (p, ct) =>
            await Must(http, p, "getallnotifications4.php", ("author", p.PushId), ("stanza", p.Room.ToString(CultureInfo.InvariantCulture))));
        Console.WriteLine($"set-up: {pairs} matches, {tables} tables in {sw.Elapsed.TotalSeconds:F1} s");
        return new World(http, [.. players], matches.ToDictionary(m => m.Key), tables);
    }

    private static async Task<string> Must(HttpClient http, Player p, string path, params (string, string)[] fields)
    {
        using var res = await Send(http, p.Key, path, fields);
        string text = await res.Content.ReadAsStringAsync();
        return res.IsSuccessStatusCode ? text : throw new InvalidOperationException($"{path}: {(int)res.StatusCode} {text}");
    }

    private static Task<HttpResponseMessage> Send(HttpClient http, string key, string path, (string, string)[] fields)
    {
        var req = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
        };
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", key);
        return http.SendAsync(req);
    }

    public async Task<bool> Ping()
    {
        using var req = new HttpRequestMessage(HttpMethod.Get, "ping");
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", Any().Key);
        using var res = await http.SendAsync(req);
        await res.Content.ReadAsStringAsync();
        if (res.StatusCode == HttpStatusCode.TooManyRequests) return false;
        return res.IsSuccessStatusCode ? true : throw new HttpRequestException("ping: " + (int)res.StatusCode);
    }

    private Player Any() => Matches[Random.Shared.Next(Matches.Count)];

    private static readonly System.Net.Http.Headers.MediaTypeHeaderValue FormType = new("application/x-www-form-urlencoded");

    /// <summary>A request whose body was encoded once, at set-up: true for 200, false for 429, an error otherwise.</summary>
    private async Task<bool> PostBody(Player p, string path, byte[] body)
    {
        var content = new ByteArrayContent(body);
        content.Headers.ContentType = FormType;
        using var req = new HttpRequestMessage(HttpMethod.Post, path) { Content = content };
        req.Headers.TryAddWithoutValidation("X-Scopa-Key", p.Key);
        using var res = await http.SendAsync(req);
        await res.Content.ReadAsStringAsync();
        if (res.StatusCode == HttpStatusCode.TooManyRequests) return false;
        return res.IsSuccessStatusCode ? true : throw new HttpRequestException($"{path}: {(int)res.StatusCode}");
    }

    public Task<bool> Check(Player p) => PostBody(p, "controlla_gioco_avversario.php", p.CheckBody);

    /// <summary>The player as a holder process holds his check: the answer he has once his match's first play is in.</summary>
    public HeldPlayer Held(Player p)
    {
        var m = matches[p.MatchKey];
        return new HeldPlayer(p.PushId, p.Key, p.MatchKey, m.Index, m.ByChair[1] == p ? 1 : 2, m.FirstPlay + "#*");
    }

    /// <summary>The chair to play in the match makes the rules' computer play there (nothing once the match is over).</summary>
    public async Task<bool> PlayNext(string key)
    {
        var m = matches[key];
        if (m.Referee.IsOver || Interlocked.Exchange(ref m.Busy, 1) == 1) return true;
        try
        {
            int chair = m.Referee.TurnChair;
            var hand = m.Referee.Hand(chair).ToList();
            var table = m.Referee.Table.ToList();
            var choice = Computer.Choose(hand, table);
            string move = Captures.MoveString(hand[choice.HandIndex], choice.Capture, table);
            var by = m.ByChair[chair];
            var fields = new (string, string)[]
            {
                ("password_game", key), ("myid", by.PushId), ("string_da_notificare", move), ("numero_giocatori", "2"),
                ("numero_mossa", (m.Referee.Plays + 1).ToString(CultureInfo.InvariantCulture)),
            };
            Shared?.Sent(m.Index, chair, Stopwatch.GetTimestamp());
            using var res = await Send(http, by.Key, "notifica_mossa_al_server.php", fields);
            await res.Content.ReadAsStringAsync();
            if (res.StatusCode == HttpStatusCode.TooManyRequests) return false;
            if (!res.IsSuccessStatusCode) throw new HttpRequestException($"play: {(int)res.StatusCode}");
            m.Referee.Play(chair, move, out _);
            Interlocked.Increment(ref _plays);
            return true;
        }
        finally
        {
            Volatile.Write(ref m.Busy, 0);
        }
    }

    public Task<bool> Lobby(Player p) => PostBody(p, "getallnotifications4.php", p.LobbyBody);

    public Task<bool> Badge(Player p) => PostBody(p, "getallnotification.php", p.BadgeBody);

    public Task<bool> CheckRandom() => Check(Any());

    /// <summary>The same proportions as a player's clocks: 1/5 s of checks, 1/4 s of lobby, about 1/3.5 s of badges.</summary>
    public Task<bool> MixRandom()
    {
        double r = Random.Shared.NextDouble() * (0.2 + 0.25 + 1 / 3.5);
        var p = Any();
        return r < 0.2 ? Check(p) : r < 0.45 ? Lobby(p) : Badge(p);
    }
}
