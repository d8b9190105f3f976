using System.Diagnostics;
using Scopa.Cards;

namespace Scopa.Sim;

/// <summary>
/// The search player at the sud side (sud, and nord too with four players) against the greedy rule, on the same
/// decks and leaders as a greedy-against-greedy run, so the two splits compare directly.
/// </summary>
internal static class DuelCommand
{
    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        options.AllowOnly("n", "players", "seed", "samples");
        int n = options.Int("n", null, 1, 10_000_000);
        int players = options.Int("players", null, 2, 4);
        if (players == 3) throw new UsageException("--players must be 2 or 4");
        int seed = options.Int("seed", Environment.TickCount & int.MaxValue, 0, int.MaxValue);
        int samples = options.Int("samples", 24, 1, 10_000);

        var watch = Stopwatch.StartNew();
        var (tally, decisions) = Play(n, players, seed, samples);
        double seconds = watch.Elapsed.TotalSeconds;
        var baseline = MatchesCommand.Play(n, players, seed);

        output.WriteLine($"duel {n} matches players {players} seed {seed} samples {samples}");
        output.WriteLine($"search (sud side) vs greedy: won {tally.Won} ({Percent(tally.Won, n)}), drawn {tally.Drawn} ({Percent(tally.Drawn, n)}), lost {tally.Lost} ({Percent(tally.Lost, n)}); mean points {(double)tally.SudPoints / n:0.000} / {(double)tally.OtherPoints / n:0.000}");
        output.WriteLine($"greedy vs greedy, same decks:  won {baseline.Won} ({Percent(baseline.Won, n)}), drawn {baseline.Drawn} ({Percent(baseline.Drawn, n)}), lost {baseline.Lost} ({Percent(baseline.Lost, n)}); mean points {(double)baseline.SudPoints / n:0.000} / {(double)baseline.OtherPoints / n:0.000}");
        output.WriteLine($"search time: {1000.0 * seconds / Math.Max(1, decisions):0.000} ms per decision ({decisions} decisions, {seconds:0.0} s)");
        return 0;
    }

    private static string Percent(int part, int whole) => $"{100.0 * part / whole:0.0}%";

    /// <summary>Plays the matches with the decks and leaders <see cref="MatchesCommand.Play"/> draws for the same seed.</summary>
    internal static (MatchesCommand.Tally Tally, long Decisions) Play(int n, int players, int seed, int samples)
    {
        var random = new FastRandom((ulong)seed);
        var search = new SearchPlayer(samples, (ulong)seed * 31 + 7);
        var match = new LeanMatch();
        Span<byte> deck = stackalloc byte[CardCode.DeckSize];
        var tally = new MatchesCommand.TallyCounter();
        long decisions = 0;
        for (int i = 0; i < n; i++)
        {
            MatchesCommand.NewDeck(deck, ref random);
            match.Start(deck, players, MatchesCommand.Leader(ref random, players));
            while (!match.IsOver)
            {
                if (Seats.SideOf(match.ActiveSeat, players) == Seats.SudSide)
                {
                    var (hand, capture) = search.Choose(match);
                    match.Apply(hand, capture);
                    decisions++;
                }
                else match.PlayGreedy();
            }
            match.TakeLastCards();
            tally.Add(match.Score());
        }
        return (tally.ToTally(n), decisions);
    }
}
