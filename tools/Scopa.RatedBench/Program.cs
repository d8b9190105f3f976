using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Extensions.DependencyInjection;
using Scopa.Server;
using Scopa.Server.Data;

// Rated play with many rated players, on SQLite: the server runs in this process on loopback; the ratings of
// --players players (100,000 unless given) are made by rating matches between them, then the ladder page, a rated
// pairing and a rated result are timed through the endpoints, one request at a time.
int players = 100_000, samples = 2_000;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--players") players = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--samples") samples = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
string dir = Path.Combine(Path.GetTempPath(), "scopa-rated-bench-" + Guid.NewGuid().ToString("N"));
var options = new ServerOptions { Urls = "http://127.0.0.1:0", DataDir = dir, RateLimitPerSecond = 0, AddressRateLimitPerSecond = 0, AddressBindingsPerHour = 0 };
await using var server = await ScopaServer.StartAsync(options);
using var http = new HttpClient { BaseAddress = server.BaseAddress };
try
{
    var store = server.Services.GetRequiredService<RatingStore>();
    var seeding = Stopwatch.StartNew();
    // Pairs of players meet in rounds, the winner drawn, so the ladder spreads as it would.
    for (int round = 0; round < 2; round++)
        for (int i = 0; i < players; i += 2)
        {
            int a = (i + round * 2) % players, b = (a + 1 + round) % players;
            bool aWins = RandomNumberGenerator.GetInt32(2) == 0;
            await store.RecordAsync(2, $"s{round}-{i}", [[Id(a)], [Id(b)]], aWins ? [1, 2] : [2, 1]);
        }
    Console.WriteLine($"seeded {players} rated players in {seeding.Elapsed.TotalSeconds:F1} s");

    // The ladder page that holds the asker, for 500 askers all over the ladder; each asks once untimed first, so that
    // binding his device key (a write) is not counted.
    var askers = Enumerable.Range(0, 500).Select(_ => Id(RandomNumberGenerator.GetInt32(players))).ToArray();
    foreach (string me in askers) await Post(me, "/ladder.php", ("author", me), ("giocatori", "2"));
    var ladder = new List<double>();
    for (int i = 0; i < samples; i++)
    {
        string me = askers[RandomNumberGenerator.GetInt32(askers.Length)];
        ladder.Add(await Timed(me, "/ladder.php", ("author", me), ("giocatori", "2")));
    }
    Report("ladder page (the asker's own)", ladder);

    // Rated pairing and a rated result: random players send rated requests; one that finds a partner near enough
    // pairs (timed) and its player gives the match up, which ends and rates it (timed); one that finds nobody waits,
    // up to 300 waiting at once, beyond which it is taken back.
    const int MaxWaiting = 300;
    var waiting = new HashSet<string>();
    var pairing = new List<double>();
    var result = new List<double>();
    while (result.Count < samples + 100)
    {
        string b = Id(RandomNumberGenerator.GetInt32(players));
        if (waiting.Contains(b)) continue;
        var sw = Stopwatch.StartNew();
        string answer = await Post(b, "/createnotification.php", ("author", b), ("date_game", "x"), ("rated", "1"));
        double pairMs = sw.Elapsed.TotalMilliseconds;
        string[] parts = answer.Split('#');
        if (parts.Length != 4)
        {
            if (waiting.Count < MaxWaiting) waiting.Add(b);
            else await Post(b, "/createnotification.php", ("author", b), ("delete", "1"));
            continue;
        }
        waiting.Remove(parts[2]);
        double resultMs = await Timed(b, "/generate_deck.php", ("password_game", parts[1]), ("action", MatchStore.Abandoned.ToString(CultureInfo.InvariantCulture)));
        pairing.Add(pairMs);
        result.Add(resultMs);
    }
    pairing.RemoveRange(0, 100);
    result.RemoveRange(0, 100);
    Console.WriteLine($"rated requests still waiting at the end: {waiting.Count}");
    Report("rated pairing (the request that pairs)", pairing);
    Report("rated result (match ended and rated)", result);
}
finally
{
    await server.DisposeAsync();
    try { Directory.Delete(dir, true); } catch (IOException) { }
}
return 0;

static string Id(int n) => "p" + n.ToString("x20", CultureInfo.InvariantCulture);

async Task<string> Post(string pushId, string path, params (string, string)[] fields)
{
    using var req = new HttpRequestMessage(HttpMethod.Post, path.TrimStart('/'))
    {
        Content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))),
    };
    req.Headers.TryAddWithoutValidation("X-Scopa-Key", "k" + pushId);
    using var res = await http.SendAsync(req);
    string text = await res.Content.ReadAsStringAsync();
    if (!res.IsSuccessStatusCode) throw new InvalidOperationException($"{path}: {(int)res.StatusCode} {text}");
    return text;
}

async Task<double> Timed(string pushId, string path, params (string, string)[] fields)
{
    var sw = Stopwatch.StartNew();
    await Post(pushId, path, fields);
    return sw.Elapsed.TotalMilliseconds;
}

static void Report(string what, List<double> ms)
{
    ms.Sort();
    double P(double q) => ms[Math.Min(ms.Count - 1, (int)(q * ms.Count))];
    Console.WriteLine($"{what}: {ms.Count} requests, p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {ms[^1]:F2} ms");
}
