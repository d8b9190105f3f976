using System.Diagnostics;
using System.Globalization;
using Npgsql;
using Scopa.Server;

/// <summary>
/// Every play seen at once, by the road into the match: headless apps (on the real clock, or sped up) play whole matches on a
/// real server on loopback (invitations with one rematch each, random pairing, four-seat tables), several groups at
/// once, in batches until at least the asked number of plays is made. A play's delay on a device is the time from
/// the trace line of the device that made it (written when the play is made) to the line of that device; every
/// play of every match counts, the first one included, which is the one that tells whether a device learnt of
/// the match in time.
/// </summary>
static class Roads
{
    public const string Invitations = "invitations", Random = "random pairing", FourSeats = "four-seat tables";

    /// <summary>What one road on one backend gave.</summary>
    public sealed record Outcome(string Road, string Backend, int Plays, int FirstPlays, List<double> Delays, List<double> FirstDelays);

    public static async Task<Outcome?> Run(string road, string? postgres, int target, int parallel, double speed, int port)
    {
        var delays = new List<double>();
        var firstDelays = new List<double>();
        int plays = 0, firsts = 0, batch = 0;
        while (plays < target)
        {
            if (++batch > 12)
            {
                Console.Error.WriteLine($"error: {road}: only {plays} plays after {batch - 1} batches");
                return null;
            }
            var groups = await RunBatch(road, postgres, parallel, speed, port, batch);
            if (groups is null) return null;
            foreach (var g in groups)
                foreach (var (play, times) in g)
                {
                    if (times.Count < 2) continue;
                    times.Sort();
                    plays++;
                    if (play.Number == 1) firsts++;
                    for (int k = 1; k < times.Count; k++)
                    {
                        delays.Add(times[k] - times[0]);
                        if (play.Number == 1) firstDelays.Add(times[k] - times[0]);
                    }
                }
        }
        return new Outcome(road, postgres is null ? "SQLite" : "PostgreSQL", plays, firsts, delays, firstDelays);
    }

    /// <summary>One batch of groups on a fresh server; for each group, the times each play was seen by every one of its devices.</summary>
    static async Task<List<Dictionary<(int Match, int Number), List<double>>>?> RunBatch(string road, string? postgres, int parallel, double speed, int port, int batch)
    {
        var (root, options) = Bench.Prepare(port);
        string? schema = postgres is null ? null : "bench_" + Guid.NewGuid().ToString("N");
        if (schema is not null) options.PostgresConnectionString = await CreateSchema(postgres!, schema);
        var apps = new List<Process>();
        try
        {
            await using var server = await ScopaServer.StartAsync(options);
            var clock = Stopwatch.StartNew();
            var groups = new List<List<Tail>>();
            for (int g = 0; g < parallel; g++)
                groups.Add(await StartGroup(road, root, options.Urls, $"b{batch}g{g}", 100 + batch * 10 + g, speed, apps, clock));
            var all = groups.SelectMany(t => t).ToList();
            while (!apps.All(a => a.HasExited))
            {
                foreach (var t in all) t.Read();
                if (clock.Elapsed > TimeSpan.FromMinutes(10))
                {
                    Console.Error.WriteLine($"error: {road}: the matches did not end within 10 minutes");
                    return null;
                }
                await Task.Delay(1);
            }
            foreach (var t in all) t.Read();
            var failed = all.Where(t => t.Result is null || t.Result.StartsWith("error", StringComparison.Ordinal)).ToList();
            foreach (var t in failed) Console.Error.WriteLine($"warning: {road}: {t.Name} ended with {t.Result ?? "no result"}");
            var seen = new List<Dictionary<(int, int), List<double>>>();
            foreach (var group in groups) Explain(road, group);
            foreach (var group in groups)
            {
                var plays = new Dictionary<(int, int), List<double>>();
                foreach (var t in group)
                    foreach (var (play, at) in t.Seen)
                        (plays.TryGetValue(play, out var list) ? list : plays[play] = []).Add(at);
                // A play counts once every device of the group has seen it.
                seen.Add(plays.Where(p => p.Value.Count == group.Count).ToDictionary(p => p.Key, p => p.Value));
            }
            return seen;
        }
        finally
        {
            Bench.Cleanup(apps, root);
            if (schema is not null) await DropSchema(postgres!, schema);
        }
    }

    /// <summary>A first play seen late is told with the moments each device of the group began the match.</summary>
    static void Explain(string road, List<Tail> group)
    {
        foreach (var play in group.SelectMany(t => t.Seen.Keys).Distinct().Where(p => p.Number == 1))
        {
            var times = group.Where(t => t.Seen.ContainsKey(play)).Select(t => (t.Name, At: t.Seen[play])).ToList();
            double made = times.Min(t => t.At);
            if (times.Max(t => t.At) - made < 0.15) continue;
            string began = string.Join(", ", group.Select(t => FormattableString.Invariant(
                $"{t.Name} {(t.Began.Count > play.Match ? $"{(t.Began[play.Match] - made) * 1000:0}" : "?")} ms")));
            string seenBy = string.Join(", ", times.Select(t => FormattableString.Invariant($"{t.Name} +{(t.At - made) * 1000:0} ms")));
            Console.Error.WriteLine($"late first play ({road}, match {play.Match}): seen {seenBy}; the game screen began {began}");
        }
    }

    /// <summary>Starts the apps of one group; they play on by themselves.</summary>
    static async Task<List<Tail>> StartGroup(string road, string root, string url, string prefix, int table, double speed, List<Process> apps, Stopwatch clock)
    {
        var tails = new List<Tail>();
        Tail Start(string name, string[] play)
        {
            string data = Path.Combine(root, name);
            Directory.CreateDirectory(data);
            var tail = new Tail(name, Path.Combine(data, "trace.txt"), clock);
            apps.Add(Bench.StartApp(data, url, name, tail.Path, ["--speed", speed.ToString(CultureInfo.InvariantCulture), .. play], tail.Line));
            tails.Add(tail);
            return tail;
        }
        switch (road)
        {
            case Invitations:
                Start(prefix + "a", ["--play", "accept", "--autoplay", "--rematches", "1"]);
                Start(prefix + "b", ["--play", "invite:" + prefix + "a", "--autoplay", "--rematches", "1"]);
                break;
            case Random:
                // One pair at a time: the next one asks once this one is paired, so nobody pairs across groups.
                var first = Start(prefix + "a", ["--play", "online2", "--autoplay"]);
                await first.Printed("waiting for an opponent", TimeSpan.FromSeconds(60));
                var second = Start(prefix + "b", ["--play", "online2", "--autoplay"]);
                await second.Printed("match key=", TimeSpan.FromSeconds(60));
                break;
            default:
                for (int k = 0; k < 4; k++)
                {
                    Start(prefix + k, ["--play", "online4", "--table", table.ToString(CultureInfo.InvariantCulture), "--autoplay"]);
                    await Task.Delay(1200);
                }
                break;
        }
        return tails;
    }

    static async Task<string> CreateSchema(string connection, string schema)
    {
        await using var c = new NpgsqlConnection(connection);
        await c.OpenAsync();
        await using (var cmd = new NpgsqlCommand($"CREATE SCHEMA {schema}", c)) await cmd.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(connection) { SearchPath = schema }.ToString();
    }

    static async Task DropSchema(string connection, string schema)
    {
        try
        {
            NpgsqlConnection.ClearAllPools();
            await using var c = new NpgsqlConnection(connection);
            await c.OpenAsync();
            await using var cmd = new NpgsqlCommand($"DROP SCHEMA {schema} CASCADE", c);
            await cmd.ExecuteNonQueryAsync();
        }
        catch (NpgsqlException e) { Console.Error.WriteLine("warning: the schema was not dropped: " + e.Message); }
    }

    /// <summary>
    /// One app's trace file read as it grows, and its standard output: when each play line appeared (the match
    /// number counts the matches ended before it, by their "total" lines), and the run's last line.
    /// </summary>
    sealed class Tail(string name, string path, Stopwatch clock)
    {
        public string Name { get; } = name;
        public string Path { get; } = path;
        public Dictionary<(int Match, int Number), double> Seen { get; } = [];
        public string? Result { get; private set; }
        /// <summary>When each match's "match " line came, one a match.</summary>
        public List<double> Began { get; } = [];
        readonly List<(string Text, TaskCompletionSource Done)> _awaited = [];
        readonly List<string> _printed = [];
        long _offset;
        string _partial = "";
        int _match;

        public void Read()
        {
            double now = clock.Elapsed.TotalSeconds;
            string text;
            try
            {
                if (!File.Exists(Path)) return;
                using var f = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (f.Length <= _offset) return;
                f.Seek(_offset, SeekOrigin.Begin);
                using var r = new StreamReader(f);
                text = r.ReadToEnd();
                _offset = f.Length;
            }
            catch (IOException) { return; }
            text = _partial + text;
            int end = text.LastIndexOf('\n');
            _partial = text[(end + 1)..];
            if (end < 0) return;
            foreach (string line in text[..end].Split('\n'))
            {
                var parts = line.Split(' ');
                if (parts is ["total", ..]) _match++;
                else if (parts.Length >= 3 && parts[0] == "play" && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    Seen.TryAdd((_match, n), now);
            }
        }

        public void Line(string line)
        {
            lock (_awaited)
            {
                _printed.Add(line);
                if (line.StartsWith("match ", StringComparison.Ordinal)) Began.Add(clock.Elapsed.TotalSeconds);
                if (line.StartsWith("result ", StringComparison.Ordinal) || line.StartsWith("error", StringComparison.Ordinal)) Result = line;
                foreach (var (text, done) in _awaited) if (line.Contains(text, StringComparison.Ordinal)) done.TrySetResult();
            }
        }

        public async Task Printed(string text, TimeSpan patience)
        {
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            lock (_awaited)
            {
                if (_printed.Any(l => l.Contains(text, StringComparison.Ordinal))) return;
                _awaited.Add((text, done));
            }
            if (await Task.WhenAny(done.Task, Task.Delay(patience)) != done.Task)
                throw new TimeoutException($"{Name} never printed \"{text}\"");
        }
    }
}
