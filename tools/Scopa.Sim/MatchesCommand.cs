using System.Diagnostics;
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Sim;

/// <summary>Whole matches greedy against greedy on the lean model, with the rate, the results and the floor.</summary>
internal static class MatchesCommand
{
    /// <summary>Totals of a run of matches.</summary>
    internal readonly record struct Tally(int Matches, int Won, int Drawn, int Lost, long SudPoints, long OtherPoints, long Sweeps);

    /// <summary>Adds up the scored matches of a run into a <see cref="Tally"/>.</summary>
    internal struct TallyCounter
    {
        int _won, _drawn, _lost;
        long _sudPoints, _otherPoints, _sweeps;

        public void Add(in MatchScore score)
        {
            _sweeps += score.Sud.Sweeps + score.Other.Sweeps;
            Add(score.Sud.Total, score.Other.Total);
        }

        /// <summary>Adds a result by the two sides' points.</summary>
        public void Add(int sudPoints, int otherPoints)
        {
            _sudPoints += sudPoints;
            _otherPoints += otherPoints;
            switch (sudPoints > otherPoints ? Outcome.Won : sudPoints < otherPoints ? Outcome.Lost : Outcome.Drawn)
            {
                case Outcome.Won: _won++; break;
                case Outcome.Lost: _lost++; break;
                default: _drawn++; break;
            }
        }

        public readonly Tally ToTally(int matches) => new(matches, _won, _drawn, _lost, _sudPoints, _otherPoints, _sweeps);
    }

    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        options.AllowOnly("n", "players", "seed", "leader", "variant");
        int n = options.Int("n", null, 1, 100_000_000);
        int players = options.Int("players", null, 2, 4);
        if (players == 3) throw new UsageException("--players must be 2 or 4");
        int seed = options.Int("seed", Environment.TickCount & int.MaxValue, 0, int.MaxValue);
        int leaderSide = options.Int("leader", 0, 1, 2);
        var variant = options.Variant(players);

        // a short warm-up so the timings measure compiled code
        Play(Math.Min(n, 2000), players, seed + 1, leaderSide, variant);
        Floor(Math.Min(n, 2000), players, seed + 1, leaderSide, variant);

        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        var tally = Play(n, players, seed, leaderSide, variant);
        double seconds = watch.Elapsed.TotalSeconds;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        watch.Restart();
        long floorCheck = Floor(n, players, seed, leaderSide, variant);
        double floorSeconds = watch.Elapsed.TotalSeconds;

        string leader = leaderSide switch { 1 => "sud side leads", 2 => "other side leads", _ => "leader by the dealer choice" };
        output.WriteLine($"matches {n} players {players} seed {seed}, {leader}{Options.VariantNote(variant)}");
        output.WriteLine($"greedy vs greedy: {n} matches in {seconds:0.000} s = {n / seconds:N0} matches/s (one core)");
        output.WriteLine($"sud side: won {tally.Won} ({Percent(tally.Won, n)}), drawn {tally.Drawn} ({Percent(tally.Drawn, n)}), lost {tally.Lost} ({Percent(tally.Lost, n)})");
        output.WriteLine($"mean points: sud side {(double)tally.SudPoints / n:0.000}, other side {(double)tally.OtherPoints / n:0.000}; mean sweeps per match {(double)tally.Sweeps / n:0.000}");
        output.WriteLine($"allocated: {allocated} bytes in all, {(double)allocated / n:0.00} bytes per match");
        output.WriteLine($"floor (deal and discard, no search): {n / floorSeconds:N0} matches/s (check {floorCheck})");
        return 0;
    }

    private static string Percent(int part, int whole) => $"{100.0 * part / whole:0.0}%";

    /// <summary>
    /// Plays <paramref name="n"/> matches from decks drawn by a generator seeded with <paramref name="seed"/>; the
    /// leader by the dealer choice, or fixed by <paramref name="leaderSide"/> (1 the sud side, 2 the other side),
    /// on the same decks either way.
    /// </summary>
    internal static Tally Play(int n, int players, int seed, int leaderSide = 0, Variant? variant = null)
    {
        var random = new FastRandom((ulong)seed);
        var match = new LeanMatch();
        Span<byte> deck = stackalloc byte[CardCode.DeckSize];
        var tally = new TallyCounter();
        for (int i = 0; i < n; i++)
        {
            NewDeck(deck, ref random, players, variant);
            match.Start(deck, players, Leader(ref random, players, leaderSide), variant);
            tally.Add(match.PlayOutGreedy());
        }
        return tally.ToTally(n);
    }

    /// <summary>The same shuffles and deals, every play a discard of the first hand card: the cost of everything but the search.</summary>
    internal static long Floor(int n, int players, int seed, int leaderSide = 0, Variant? variant = null)
    {
        var random = new FastRandom((ulong)seed);
        var match = new LeanMatch();
        Span<byte> deck = stackalloc byte[CardCode.DeckSize];
        long check = 0;
        for (int i = 0; i < n; i++)
        {
            NewDeck(deck, ref random, players, variant);
            match.Start(deck, players, Leader(ref random, players, leaderSide), variant);
            while (!match.IsOver) check += match.Apply(0, Capture.None).Card;
        }
        return check;
    }

    internal static void NewDeck(Span<byte> deck, ref FastRandom random)
    {
        for (int c = 0; c < deck.Length; c++) deck[c] = (byte)c;
        random.Shuffle(deck);
    }

    /// <summary>A shuffled deck whose first deal under <paramref name="variant"/> is not void (shuffled again from the same generator until so).</summary>
    internal static void NewDeck(Span<byte> deck, ref FastRandom random, int players, Variant? variant)
    {
        NewDeck(deck, ref random);
        if (variant is not null) VariantDeal.MakePlayable(variant, players, deck, ref random);
    }

    /// <summary>
    /// The dealer choice of the computer games: two cards of a separate shuffled deck; the second lower than the
    /// first gives nord the lead with two players and ovest with four, otherwise sud leads. A
    /// <paramref name="leaderSide"/> of 1 or 2 gives the lead to the sud side or the other side instead.
    /// </summary>
    internal static int Leader(ref FastRandom random, int players, int leaderSide = 0)
    {
        int first = random.Next(CardCode.DeckSize);
        int second = random.Next(CardCode.DeckSize - 1);
        if (second >= first) second++;
        // a fixed leader still draws the pair, so that the decks are those of the dealer choice
        bool other = leaderSide == 0 ? CardCode.ValueOf(second) < CardCode.ValueOf(first) : leaderSide == 2;
        return !other ? Seats.Sud : players == 2 ? Seats.Nord : Seats.Ovest;
    }
}
