using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Scopa.Cards;
using Scopa.Cluster;

// Plays four-player matches through a proxy in front of two server instances, two devices on each: every device
// follows the match through its own held checks and its own copy of the rules, and at the end checks the deck
// proof and the totals. Prints how long a play made on one instance took to reach the held checks on the other.
// With --stop-pid, the instance of that process is stopped (SIGTERM) in the middle of the last match.
var o = Options.Parse(args);
var proxy = new Uri(o.Url.TrimEnd('/') + "/");
var aToB = new List<double>();
var bToA = new List<double>();
int retries = 0;
try
{
    for (int m = 1; m <= o.Matches; m++)
    {
        bool stopHere = m == o.Matches && o.StopPid > 0;
        var (points, verified, r) = await PlayMatch(m, stopHere);
        retries += r;
        Console.WriteLine($"match {m}: 40 plays, points {points.Item1}-{points.Item2} on all four devices{(verified ? ", deck verified" : "")}{(stopHere ? ", instance A stopped at play " + o.StopAt : "")}");
    }
    Console.WriteLine($"held check on B after a play on A: {Describe(aToB)}");
    Console.WriteLine($"held check on A after a play on B: {Describe(bToA)} (until A stopped)");
    Console.WriteLine($"requests sent again while an instance went away: {retries}");
    return 0;
}
catch (Exception e)
{
    Console.WriteLine("error: " + e.Message);
    return 1;
}

string Describe(List<double> ms)
{
    if (ms.Count == 0) return "no samples";
    ms.Sort();
    double P(double q) => ms[Math.Min(ms.Count - 1, (int)Math.Ceiling(q * ms.Count) - 1)];
    return string.Create(CultureInfo.InvariantCulture, $"n={ms.Count} p50 {P(0.5):F1} ms, p99 {P(0.99):F1} ms, max {ms[^1]:F1} ms");
}

// Devices whose requests the proxy sends to A (two) and to B (two), found by asking with new keys.
async Task<Device[]> Placed()
{
    var onA = new List<Device>();
    var onB = new List<Device>();
    for (int i = 0; i < 400 && (onA.Count < 2 || onB.Count < 2); i++)
    {
        var d = Device.New(proxy);
        await d.Get("/ping");
        var list = d.Upstream == o.A ? onA : onB;
        if (list.Count < 2) list.Add(d);
    }
    if (onA.Count < 2 || onB.Count < 2) throw new InvalidOperationException($"the proxy did not spread devices over {o.A} and another instance");
    // Chairs 1 and 3 on A, 2 and 4 on B: the turn passes from one instance to the other at every play.
    return [onA[0], onB[0], onA[1], onB[1]];
}

async Task<((int, int), bool, int)> PlayMatch(int number, bool stopHere)
{
    var chairs = await Placed();
    foreach (var d in chairs)
        await d.Post("/adduser.php", ("userid", d.PushId), ("username", "C" + d.PushId[..12]), ("age", "30"), ("provincia", "-"), ("paese", "Italy"));
    int room = 7;
    string table = RandomNumberGenerator.GetInt32(100_000, 1_000_000_000).ToString(CultureInfo.InvariantCulture);
    await chairs[0].Post("/getallnotifications4.php", ("author", chairs[0].PushId), ("stanza", room.ToString(CultureInfo.InvariantCulture)));
    await chairs[0].Post("/createnotification4.php", ("author", chairs[0].PushId), ("password_game", table), ("date_game", "x"));
    for (int c = 0; c < 4; c++)
        await chairs[c].Post("/seduta_al_tavolo_notifications4.php", ("author", chairs[c].PushId), ("sedia", "sedia" + (c + 1)), ("tavolo", table));
    var decks = await Task.WhenAll(chairs.Select(d => d.Post("/scarica_mazzo.php", ("password_game", table), ("numero_giocatori", "4"))));
    if (decks.Distinct().Count() != 1) throw new InvalidOperationException($"match {number}: the devices got different decks");
    string lobby = await chairs[0].Post("/getallnotifications4.php", ("author", chairs[0].PushId), ("stanza", room.ToString(CultureInfo.InvariantCulture)));
    int first = int.Parse(lobby.Split('#').Single(r => r.Split(',')[1] == table).Split(',')[15], CultureInfo.InvariantCulture);
    var commits = await Task.WhenAll(chairs.Select(d => Proof(d, table)));
    var copies = chairs.Select(_ => RefereedMatch.Start(decks[0], 4, first)).ToArray();
    var known = new string[4, 5];
    for (int i = 0; i < 4; i++) for (int c = 1; c <= 4; c++) known[i, c] = "";

    for (int play = 1; play <= 40; play++)
    {
        if (stopHere && play == o.StopAt) Stop(o.StopPid);
        bool aGone = stopHere && play >= o.StopAt;
        int chair = copies[0].TurnChair;
        var by = chairs[chair - 1];
        var hand = copies[chair - 1].Hand(chair).ToList();
        var tableCards = copies[chair - 1].Table.ToList();
        var choice = Computer.Choose(hand, tableCards);
        string move = Captures.MoveString(hand[choice.HandIndex], choice.Capture, tableCards);

        // The other three hold a check on the chair to play, each with the answer it last had for that chair.
        var sent = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        var watchers = Enumerable.Range(0, 4).Where(i => i != chair - 1).Select(i => Task.Run(async () =>
        {
            string answer;
            while (true)
            {
                long asked = Stopwatch.GetTimestamp();
                answer = await chairs[i].Post("/controlla_gioco_avversario4.php", ("password_game", table), ("myid", chairs[i].PushId),
                    ("numero_giocatori", "4"), ("giocatore_di_mano", chair.ToString(CultureInfo.InvariantCulture)), ("hold", "25"), ("known", known[i, chair]));
                if (answer != known[i, chair]) break;
                // Unchanged before its time: a stopping instance let it go. A moment, then ask again (elsewhere).
                if (Stopwatch.GetElapsedTime(asked) < TimeSpan.FromSeconds(20)) await Task.Delay(100);
            }
            long seen = Stopwatch.GetTimestamp();
            known[i, chair] = answer;
            double ms = Stopwatch.GetElapsedTime(await sent.Task, seen).TotalMilliseconds;
            return (Device: i, Move: answer.Split('#')[0], Ms: ms);
        })).ToArray();
        // Time for the holds to be in place before the play: the latency measured is then the wake-up's.
        await Task.Delay(40);
        sent.SetResult(Stopwatch.GetTimestamp());
        await by.Post("/notifica_mossa_al_server.php", ("password_game", table), ("myid", by.PushId), ("string_da_notificare", move),
            ("numero_giocatori", "4"), ("numero_mossa", play.ToString(CultureInfo.InvariantCulture)));
        var seenBy = await Task.WhenAll(watchers);
        foreach (var (i, seenMove, ms) in seenBy)
        {
            if (copies[i].Play(chair, seenMove, out _) != PlayVerdict.Ok)
                throw new InvalidOperationException($"match {number}: device {i + 1} saw play {play} as \"{seenMove}\", which its rules refuse");
            bool fromA = (chair - 1) % 2 == 0, onA = i % 2 == 0;
            // Samples only while both instances serve (once A is stopped, both sides are B).
            if (!aGone && fromA && !onA) aToB.Add(ms);
            if (!aGone && !fromA && onA) bToA.Add(ms);
        }
        if (copies[chair - 1].Play(chair, move, out _) != PlayVerdict.Ok)
            throw new InvalidOperationException($"match {number}: play {play} refused by its own device");
    }

    var points = copies.Select(c => c.FinalPoints()).Distinct().ToList();
    if (points.Count != 1) throw new InvalidOperationException($"match {number}: the devices ended with different totals: {string.Join(" ", points)}");
    // Nothing lost: the server's own record of the match holds the 40 plays the devices applied.
    string state = await chairs[1].Post("/match_state.php", ("password_game", table), ("numero_giocatori", "4"), ("myid", chairs[1].PushId));
    int stored = state.Split('\n').Count(l => l.StartsWith("move=", StringComparison.Ordinal));
    if (stored != 40) throw new InvalidOperationException($"match {number}: the server holds {stored} plays, not 40");
    bool verified = true;
    for (int i = 0; i < 4; i++) verified &= await Verified(chairs[i], table, commits[i], decks[0]);
    if (!verified) throw new InvalidOperationException($"match {number}: the deck proof does not hold");
    return (points[0], verified, chairs.Sum(d => d.Retries));
}

static async Task<string> Proof(Device d, string table) =>
    await d.Post("/deck_proof.php", ("password_game", table), ("numero_giocatori", "4"), ("myid", d.PushId));

// After the match the proof reveals the salt and the deck: the commitment seen at the start must be their hash.
static async Task<bool> Verified(Device d, string table, string commitLine, string deck)
{
    string[] lines = (await Proof(d, table)).Split('\n');
    if (lines.Length != 3 || lines[0] != commitLine || !lines[1].StartsWith("salt=", StringComparison.Ordinal) || lines[2] != "deck=" + deck) return false;
    string hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(lines[1][5..] + "|" + deck)));
    return commitLine == "commit=" + hash;
}

static void Stop(int pid)
{
    using var kill = Process.Start("kill", ["-TERM", pid.ToString(CultureInfo.InvariantCulture)]);
    kill.WaitForExit();
}

internal sealed record Options(string Url, string A, int Matches, int StopPid, int StopAt)
{
    public const string Usage = "usage: Scopa.Cluster --url PROXY --a HOST:PORT [--matches N] [--stop-pid PID] [--stop-at PLAY]";

    public static Options Parse(string[] args)
    {
        var o = new Options("", "", 5, 0, 20);
        for (int i = 0; i < args.Length; i++)
        {
            string Value() => i + 1 < args.Length ? args[++i] : throw Fail($"{args[i]} needs a value");
            int Number(int min, int max) => int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                ? n : throw Fail($"{args[i]} needs a whole number from {min} to {max}");
            o = args[i] switch
            {
                "--url" => o with { Url = Value() },
                "--a" => o with { A = Value() },
                "--matches" => o with { Matches = Number(1, 1000) },
                "--stop-pid" => o with { StopPid = Number(1, int.MaxValue) },
                "--stop-at" => o with { StopAt = Number(2, 39) },
                _ => throw Fail($"unknown option {args[i]}"),
            };
        }
        if (o.Url.Length == 0 || o.A.Length == 0) throw Fail("--url and --a are needed");
        return o;
    }

    private static Exception Fail(string why)
    {
        Console.Error.WriteLine(why);
        Console.Error.WriteLine(Usage);
        Environment.Exit(2);
        return new InvalidOperationException(why);
    }
}
