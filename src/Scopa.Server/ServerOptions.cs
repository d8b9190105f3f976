namespace Scopa.Server;

/// <summary>How a server instance is set up: where it listens, where it keeps its data, and its limits.</summary>
public sealed class ServerOptions
{
    /// <summary>Addresses to listen on, separated by ";" (for example "http://127.0.0.1:5080"). Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>
    /// Addresses that speak HTTP/2 without TLS (prior knowledge), separated by ";", each http://IP:PORT; none by
    /// default. For a proxy in front of the server, or any client that carries many requests on one connection.
    /// </summary>
    public string Http2Urls { get; set; } = "";

    /// <summary>The addresses of <see cref="Http2Urls"/>.</summary>
    /// <exception cref="ArgumentException">One is not http://IP:PORT.</exception>
    public IEnumerable<System.Net.IPEndPoint> Http2Endpoints() => EndPoints(Http2Urls, "--http2-urls");

    /// <summary>
    /// <paramref name="urls"/> as endpoints: http://IP:PORT each ("localhost" is the IPv4 loopback, "+", "*" and
    /// "0.0.0.0" every IPv4 address; port 0 picks a free one).
    /// </summary>
    /// <exception cref="ArgumentException">One is not of that form.</exception>
    public static IEnumerable<System.Net.IPEndPoint> EndPoints(string urls, string option)
    {
        foreach (string url in urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            string text = url.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0").Replace("://localhost", "://127.0.0.1");
            if (!Uri.TryCreate(text, UriKind.Absolute, out var u) || u.Scheme != "http"
                || !System.Net.IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) || !text.Contains(':' + u.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)))
                throw new ArgumentException($"{option}: {url} is not http://IP:PORT");
            yield return new System.Net.IPEndPoint(ip, u.Port);
        }
    }

    /// <summary>Folder of the SQLite database file. Created when missing.</summary>
    public string DataDir { get; set; } = DefaultDataDir();

    /// <summary>A PostgreSQL connection string; when set, the server keeps its data there instead of SQLite.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Requests each client may make per second on average (0 turns rate limiting off).</summary>
    public int RateLimitPerSecond { get; set; } = 50;

    /// <summary>Requests a client may make in one burst before the average applies.</summary>
    public int RateLimitBurst { get; set; } = 200;

    /// <summary>
    /// Requests per second on average from one network address, whatever keys it sends (0 turns it off): a
    /// client cannot escape its limit by making up a new key for every request.
    /// </summary>
    public int AddressRateLimitPerSecond { get; set; } = 2000;

    /// <summary>
    /// Connections open at once in all (0: from the process's open-files limit, leaving an eighth of it for
    /// everything else). Past it a new connection is closed at once.
    /// </summary>
    public long MaxConnections { get; set; }

    /// <summary>Connections one network address may hold open at once (0 turns the limit off).</summary>
    public int MaxConnectionsPerAddress { get; set; } = 1000;

    /// <summary>
    /// Addresses of proxies in front of the server, separated by ";": their connections are not limited per
    /// address, and the client address they send in X-Forwarded-For is the one the rate limits see.
    /// </summary>
    public string TrustedProxies { get; set; } = "";

    /// <summary>The addresses of <see cref="TrustedProxies"/>.</summary>
    /// <exception cref="ArgumentException">One is not an IP address.</exception>
    public IReadOnlyList<System.Net.IPAddress> ProxyAddresses() =>
        TrustedProxies.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(p => System.Net.IPAddress.TryParse(p, out var ip) ? Http.ConnectionGate.Normal(ip) : throw new ArgumentException($"--proxies: {p} is not an IP address"))
            .ToList();

    /// <summary>Slowest a request body may arrive, after <see cref="BodyGrace"/>: slower is answered 408.</summary>
    public double MinBodyBytesPerSecond { get; set; } = 240;

    /// <summary>How long a request body may arrive slower than <see cref="MinBodyBytesPerSecond"/>.</summary>
    public TimeSpan BodyGrace { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>How long a client may take to send a request's headers.</summary>
    public TimeSpan HeadersTimeout { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Largest request body in bytes, uploads excepted.</summary>
    public long MaxRequestBytes { get; set; } = 64 * 1024;

    /// <summary>Largest picture upload in bytes.</summary>
    public long MaxUploadBytes { get; set; } = 1024 * 1024;

    /// <summary>How long a random-opponent request stays in the queue to be paired.</summary>
    public TimeSpan RandomQueueWait { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>How long an unfinished invitation keeps its key from other players.</summary>
    public TimeSpan InvitationKeyHold { get; set; } = TimeSpan.FromHours(6);

    /// <summary>
    /// Move checks that may be held open at once (each holds a connection and a little memory); past that a
    /// check asking to be held is answered at once.
    /// </summary>
    public int MaxHeldChecks { get; set; } = 120_000;

    /// <summary>Player ids one device key may be bound to.</summary>
    public int MaxIdsPerKey { get; set; } = 4;

    /// <summary>New player ids bound per hour from one network address (0 turns the limit off).</summary>
    public int AddressBindingsPerHour { get; set; } = 120;

    /// <summary>Four-player tables one player may have made that still wait for their match.</summary>
    public int MaxOpenTablesPerPlayer { get; set; } = 3;

    /// <summary>How long a table nobody sits at stays in the lobby.</summary>
    public TimeSpan EmptyTableLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>How often tables nobody uses are swept away, whether or not anyone makes a new one.</summary>
    public TimeSpan SweepEvery { get; set; } = TimeSpan.FromMinutes(1);

    /// <summary>Seconds a player has for each play, as the match state reports the turn.</summary>
    public int TurnSeconds { get; set; } = 15;

    /// <summary>
    /// Seconds past <see cref="TurnSeconds"/> after which the server itself ends a match by the time-out of the
    /// seat to play (its device silent or not); below 0 the server keeps no time and only the devices' reports end
    /// a match by time-out.
    /// </summary>
    public int TurnGraceSeconds { get; set; } = 10;

    /// <summary>
    /// Whether four-player tables get the stand-in for a player who leaves unless opened without it; off, every table
    /// keeps the ending without it.
    /// </summary>
    public bool StandIns { get; set; } = true;

    /// <summary>The clock of every time the server keeps or compares (tests turn it by hand).</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>
    /// How long a stopping server goes on serving after it fails /readyz, so that a proxy takes it out of
    /// rotation first (none by default; the command line's default is 5 s).
    /// </summary>
    public TimeSpan DrainTime { get; set; } = TimeSpan.Zero;

    /// <summary>Console log lines as JSON objects (one a line), with the request id as a field.</summary>
    public bool JsonLog { get; set; }

    /// <summary>Logs to the console (the command line turns this on; in-process hosts usually leave it off).</summary>
    public bool ConsoleLog { get; set; }

    /// <summary>Environment variable read for the PostgreSQL connection string when --db is not given.</summary>
    public const string DbVariable = "SCOPA_SERVER_DB";

    /// <summary>Reads the command line: --urls, --data, --db, --rate-limit N and --address-rate-limit N (0 = off), --max-held N, --http2-urls, --max-connections N, --address-connections N, --proxies, --drain-seconds N, --log-json, --quiet.</summary>
    /// <exception cref="ArgumentException">An unknown option or a missing value.</exception>
    public static ServerOptions FromArgs(IReadOnlyList<string> args)
    {
        // A password on the command line shows in the process list; the environment keeps it out of sight.
        var o = new ServerOptions { ConsoleLog = true, DrainTime = TimeSpan.FromSeconds(5), PostgresConnectionString = Environment.GetEnvironmentVariable(DbVariable) is { Length: > 0 } env ? env : null };
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "--urls": o.Urls = Value(); break;
                case "--http2-urls":
                    o.Http2Urls = Value();
                    _ = o.Http2Endpoints().ToList();
                    break;
                case "--data": o.DataDir = Value(); break;
                case "--db": o.PostgresConnectionString = Value(); break;
                case "--rate-limit":
                    string v = Value();
                    if (!int.TryParse(v, out int rate) || rate < 0) throw new ArgumentException("--rate-limit needs a whole number >= 0");
                    o.RateLimitPerSecond = rate;
                    o.RateLimitBurst = Math.Max(rate * 4, 1);
                    break;
                case "--address-rate-limit":
                    string av = Value();
                    if (!int.TryParse(av, out int arate) || arate < 0) throw new ArgumentException("--address-rate-limit needs a whole number >= 0");
                    o.AddressRateLimitPerSecond = arate;
                    // Every simulated device of a load run shares one address; with the address limit off, so is this.
                    if (arate == 0) o.AddressBindingsPerHour = 0;
                    break;
                case "--max-held":
                    string hv = Value();
                    if (!int.TryParse(hv, out int held) || held < 0) throw new ArgumentException("--max-held needs a whole number >= 0");
                    o.MaxHeldChecks = held;
                    break;
                case "--max-connections": o.MaxConnections = Count(a, Value()); break;
                case "--address-connections": o.MaxConnectionsPerAddress = (int)Math.Min(int.MaxValue, Count(a, Value())); break;
                case "--proxies":
                    o.TrustedProxies = Value();
                    _ = o.ProxyAddresses();
                    break;
                case "--drain-seconds": o.DrainTime = TimeSpan.FromSeconds(Math.Min(Count(a, Value()), 600)); break;
                case "--log-json": o.JsonLog = true; break;
                case "--turn-grace":
                    string gv = Value();
                    if (gv == "off") o.TurnGraceSeconds = -1;
                    else if (!int.TryParse(gv, out int grace) || grace < 0 || grace > 3600) throw new ArgumentException("--turn-grace needs whole seconds from 0 to 3600, or off");
                    else o.TurnGraceSeconds = grace;
                    break;
                case "--stand-in":
                    string sv = Value();
                    o.StandIns = sv switch { "on" => true, "off" => false, _ => throw new ArgumentException("--stand-in needs on or off") };
                    break;
                case "--quiet": o.ConsoleLog = false; break;
                default: throw new ArgumentException($"unknown option {a}");
            }
        }
        return o;
    }

    private static long Count(string option, string value) =>
        long.TryParse(value, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out long n)
            ? n : throw new ArgumentException($"{option} needs a whole number >= 0");

    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "ScopaServer");
    }
}
