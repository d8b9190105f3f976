using System.Diagnostics;
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Sim;

/// <summary>
/// Two players against each other on the same decks and leaders as a greedy-against-greedy run: player a at the
/// sud side and b at the other, and with <c>--swap</c> the same hands again with the sides swapped. Prints
/// won/drawn/lost for a, the mean margin of a in points a hand with its 95 % interval, and the time each side
/// takes per decision.
/// </summary>
internal static class DuelCommand
{
    internal static readonly string[] Levels = ["greedy", "search", "expert", "master", "pimc", "classic", "expert-wide", "master-nolog"];

    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        options.AllowOnly("n", "players", "seed", "samples", "a", "b", "swap", "to", "variant");
        int n = options.Int("n", null, 1, 10_000_000);
        int players = options.Int("players", null, 2, 4);
        if (players == 3) throw new UsageException("--players must be 2 or 4");
        int seed = options.Int("seed", Environment.TickCount & int.MaxValue, 0, int.MaxValue);
        int samples = options.Int("samples", 24, 1, 10_000);
        int to = options.Int("to", 0, 11, 21);
        if (to != 0 && !MatchToPoints.Targets.Contains(to)) throw new UsageException("--to must be 11 or 21");
        string a = Level(options, "a", "search"), b = Level(options, "b", "greedy");
        bool swap = options.Has("swap");
        var variant = options.Variant(players);
        string unit = to == 0 ? "hands" : $"matches to {to}";

        var first = Play(a, b, n, players, seed, samples, aAtSud: true, to, variant);
        output.WriteLine($"duel {n} {unit} players {players} seed {seed} a {a} b {b}{(swap ? " swap" : "")}{Options.VariantNote(variant)}");
        output.WriteLine($"{a} (sud side) vs {b}: {Split(first.Tally, n)}; mean points {(double)first.Tally.SudPoints / n:0.000} / {(double)first.Tally.OtherPoints / n:0.000}; margin {Interval(first.Margins)}");
        Report? second = null;
        if (swap)
        {
            second = Play(a, b, n, players, seed, samples, aAtSud: false, to, variant);
            var t = second.Tally;
            output.WriteLine($"{b} (sud side) vs {a}: {Split(t, n)}; mean points {(double)t.SudPoints / n:0.000} / {(double)t.OtherPoints / n:0.000}; margin of {a} {Interval(second.Margins)}");
            // one hand each: the two seats' margins on the same deck; matches to points differ in length, so their hands are pooled
            double[] both = to == 0 ? [.. first.Margins.Zip(second.Margins, (x, y) => (x + y) / 2)] : [.. first.Margins, .. second.Margins];
            int won = first.Tally.Won + t.Lost, drawn = first.Tally.Drawn + t.Drawn, lost = first.Tally.Lost + t.Won;
            output.WriteLine($"{a} vs {b}, both seats: won {won} ({Percent(won, 2 * n)}), drawn {drawn} ({Percent(drawn, 2 * n)}), lost {lost} ({Percent(lost, 2 * n)}); margin {Interval(both)} points a hand");
        }
        if (to != 0)
            output.WriteLine($"{first.Margins.Length + (second?.Margins.Length ?? 0)} hands in all, {(double)first.Margins.Length / n:0.00} a match at the first seats");
        var baseline = to == 0 ? MatchesCommand.Play(n, players, seed, 0, variant) : Play("greedy", "greedy", n, players, seed, samples, aAtSud: true, to, variant).Tally;
        output.WriteLine($"greedy vs greedy, same decks:  {Split(baseline, n)}; mean points {(double)baseline.SudPoints / n:0.000} / {(double)baseline.OtherPoints / n:0.000}");
        foreach (var (name, side) in new[] { (a, 0), (b, 1) })
        {
            var times = first.Times[side].Concat(second?.Times[side] ?? []).ToArray();
            output.WriteLine($"{name} ({(side == 0 ? "a" : "b")}): {Mean(times):0.000} ms per decision, p50 {Percentile(times, 0.50):0.000} ms, p99 {Percentile(times, 0.99):0.000} ms, max {(times.Length == 0 ? 0 : times.Max()):0.000} ms ({times.Length} decisions)");
        }
        return 0;
    }

    private static string Level(Options options, string name, string fallback)
    {
        string level = options.Text(name) ?? fallback;
        return Array.IndexOf(Levels, level) >= 0 ? level : throw new UsageException($"--{name} must be one of {string.Join(", ", Levels)}, not \"{level}\"");
    }

    internal static ICardPlayer Make(string level, int seed, int samples, int side) => level switch
    {
        "greedy" => new GreedyPlayer(),
        "search" => new SearchPlayer(samples, (ulong)seed * 31 + 7 + (ulong)side),
        "expert" => new ExpertPlayer((ulong)seed * 17 + 3 + (ulong)side),
        "master" => new MasterPlayer((ulong)seed * 13 + 5 + (ulong)side),
        // the steps from Expert to Master, for measuring what each gained: Expert's method with Master's budget,
        // and Master without the log of the plays (no inference)
        "expert-wide" => new ExpertPlayer((ulong)seed * 17 + 3 + (ulong)side, samples: 400, playOutBudget: 100_000),
        "master-nolog" => new WithoutLog(new MasterPlayer((ulong)seed * 13 + 5 + (ulong)side)),
        "pimc" => new PimcPlayer((ulong)seed * 29 + 11 + (ulong)side),
        "classic" => new ClassicPlayer(),
        _ => throw new UsageException($"unknown level \"{level}\""),
    };

    private static string Split(MatchesCommand.Tally t, int n) =>
        $"won {t.Won} ({Percent(t.Won, n)}), drawn {t.Drawn} ({Percent(t.Drawn, n)}), lost {t.Lost} ({Percent(t.Lost, n)})";

    private static string Percent(int part, int whole) => $"{100.0 * part / whole:0.0}%";

    /// <summary>"+1.234 ± 0.056": the mean and the half-width of its 95 % interval.</summary>
    internal static string Interval(IReadOnlyList<double> values)
    {
        double mean = values.Average();
        double variance = values.Count > 1 ? values.Sum(v => (v - mean) * (v - mean)) / (values.Count - 1) : 0;
        return $"{mean:+0.000;-0.000;0.000} ± {1.96 * Math.Sqrt(variance / values.Count):0.000}";
    }

    private static double Mean(double[] values) => values.Length == 0 ? 0 : values.Average();

    internal static double Percentile(double[] values, double q)
    {
        if (values.Length == 0) return 0;
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }

    /// <summary>The result of one run: the tally for the sud side, a's margin in every hand, each side's decision times in ms.</summary>
    internal sealed record Report(MatchesCommand.Tally Tally, double[] Margins, List<double>[] Times);

    /// <summary>
    /// Plays n hands with the decks and leaders <see cref="MatchesCommand.Play"/> draws for the same seed, or with
    /// <paramref name="to"/> 11 or 21, n matches to those points, match i drawing its decks and first leader from
    /// a generator of its own, so that both seatings of a match see the same decks however long it lasts.
    /// </summary>
    internal static Report Play(string a, string b, int n, int players, int seed, int samples, bool aAtSud, int to = 0, Variant? variant = null)
    {
        var random = new FastRandom((ulong)seed);
        var duel = new Duel(Make(a, seed, samples, 0), Make(b, seed, samples, 1), players, aAtSud, variant ?? Variant.Standard);
        var tally = new MatchesCommand.TallyCounter();
        var margins = new List<double>(n);
        Span<byte> deck = stackalloc byte[CardCode.DeckSize];
        for (int i = 0; i < n; i++)
        {
            if (to == 0)
            {
                MatchesCommand.NewDeck(deck, ref random, players, variant);
                var score = duel.PlayHand(deck, MatchesCommand.Leader(ref random, players));
                tally.Add(score);
                margins.Add(aAtSud ? score.Sud.Total - score.Other.Total : score.Other.Total - score.Sud.Total);
                continue;
            }
            var own = new FastRandom(((ulong)seed << 24) + (ulong)i * 0x9E3779B97F4A7C15UL);
            var points = new MatchToPoints(to);
            while (!points.IsOver)
            {
                MatchesCommand.NewDeck(deck, ref own, players, variant);
                int drawn = Seats.SideOf(MatchesCommand.Leader(ref own, players), players);
                int leader = points.LeaderSide(drawn) == Seats.SudSide ? Seats.Sud : players == 2 ? Seats.Nord : Seats.Ovest;
                var score = duel.PlayHand(deck, leader);
                points.AddHand(score.Sud.Total, score.Other.Total);
                margins.Add(aAtSud ? score.Sud.Total - score.Other.Total : score.Other.Total - score.Sud.Total);
            }
            tally.Add(points.SudPoints, points.OtherPoints);
        }
        return new Report(tally.ToTally(n), [.. margins], duel.Times);
    }

    /// <summary>Two players at their sides of one table, timing each decision and keeping the log of the plays.</summary>
    private sealed class Duel(ICardPlayer a, ICardPlayer b, int players, bool aAtSud, Variant variant)
    {
        private readonly LeanMatch _match = new();
        private readonly PlayLog _log = new();

        public List<double>[] Times { get; } = [new(), new()];

        public MatchScore PlayHand(ReadOnlySpan<byte> deck, int leader)
        {
            if (a is IReadsPlays ra) ra.Log = _log;
            if (b is IReadsPlays rb) rb.Log = _log;
            _log.Clear();
            _match.Start(deck, players, leader, variant);
            while (!_match.IsOver)
            {
                bool sud = Seats.SideOf(_match.ActiveSeat, players) == Seats.SudSide;
                int who = sud == aAtSud ? 0 : 1;
                long start = Stopwatch.GetTimestamp();
                var (hand, capture) = (who == 0 ? a : b).Choose(_match);
                Times[who].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                _log.Add(_match, hand, capture);
                _match.Apply(hand, capture);
            }
            _match.TakeLastCards();
            return _match.Score();
        }
    }

    /// <summary>The search player at the sud side against the greedy rule: the tally and the number of search decisions.</summary>
    internal static (MatchesCommand.Tally Tally, long Decisions) Play(int n, int players, int seed, int samples)
    {
        var report = Play("search", "greedy", n, players, seed, samples, aAtSud: true);
        return (report.Tally, report.Times[0].Count);
    }
}

/// <summary>A player that is never handed the log of the plays, though it could read one.</summary>
internal sealed class WithoutLog(ICardPlayer player) : ICardPlayer
{
    public (int HandIndex, Capture Capture) Choose(LeanMatch match) => player.Choose(match);
}
