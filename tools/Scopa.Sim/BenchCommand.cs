using System.Diagnostics;
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Sim;

/// <summary>
/// Master's decision time on a fixed set of positions: every decision of Expert playing every seat of
/// <c>--hands</c> hands dealt from <c>--seed</c>, each position kept with the log of the plays before it; Master
/// then chooses on each position once, on one thread, after a warm-up on the first positions. Prints the time a
/// decision at the median, the 99th percentile and the worst, and the worst by the cards left in the hands.
/// </summary>
internal static class BenchCommand
{
    public static int Run(Options options, TextWriter output, TextWriter error)
    {
        options.AllowOnly("players", "hands", "seed", "variant");
        int players = options.Int("players", null, 2, 4);
        if (players == 3) throw new UsageException("--players must be 2 or 4");
        int hands = options.Int("hands", 100, 1, 100_000);
        int seed = options.Int("seed", 1, 0, int.MaxValue);
        var variant = options.Variant(players);

        var positions = Positions(players, hands, seed, variant);
        var master = new MasterPlayer((ulong)seed);
        for (int i = 0; i < Math.Min(200, positions.Count); i++) Decide(master, positions[i]);

        var times = new double[positions.Count];
        var worstByCards = new double[41];
        for (int i = 0; i < positions.Count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            Decide(master, positions[i]);
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            int left = positions[i].Match.DeckCount + InHands(positions[i].Match);
            worstByCards[left] = Math.Max(worstByCards[left], times[i]);
        }
        output.WriteLine($"bench master players {players} hands {hands} seed {seed}{Options.VariantNote(variant)}: {positions.Count} positions");
        output.WriteLine($"master: {times.Average():0.000} ms per decision, p50 {DuelCommand.Percentile(times, 0.50):0.000} ms, p99 {DuelCommand.Percentile(times, 0.99):0.000} ms, max {times.Max():0.000} ms");
        output.WriteLine("worst by cards left (stock and hands): " + string.Join(", ",
            Enumerable.Range(1, 40).Where(c => worstByCards[c] > 0).Select(c => $"{c} {worstByCards[c]:0.0}")));
        return 0;
    }

    internal sealed record Position(LeanMatch Match, PlayLog Log);

    private static void Decide(MasterPlayer master, Position position)
    {
        master.Log = position.Log;
        master.Choose(position.Match);
    }

    private static int InHands(LeanMatch m) => m.HandCount(1) + m.HandCount(2) + m.HandCount(3) + m.HandCount(4);

    /// <summary>Every position of Expert against Expert in the hands drawn for the seed, as the duel draws them.</summary>
    internal static List<Position> Positions(int players, int hands, int seed, Variant variant)
    {
        var random = new FastRandom((ulong)seed);
        var expert = new ExpertPlayer((ulong)seed);
        var match = new LeanMatch();
        var log = new PlayLog();
        var positions = new List<Position>();
        Span<byte> deck = stackalloc byte[CardCode.DeckSize];
        for (int i = 0; i < hands; i++)
        {
            MatchesCommand.NewDeck(deck, ref random, players, variant);
            match.Start(deck, players, MatchesCommand.Leader(ref random, players), variant);
            log.Clear();
            while (!match.IsOver)
            {
                var copy = new LeanMatch();
                copy.CopyFrom(match);
                var logCopy = new PlayLog();
                logCopy.CopyFrom(log);
                positions.Add(new Position(copy, logCopy));
                var (hand, capture) = expert.Choose(match);
                log.Add(match, hand, capture);
                match.Apply(hand, capture);
            }
        }
        return positions;
    }
}
