using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

/// <summary>Positions for the tests of the searching players, and the same positions with the hidden cards dealt again.</summary>
internal static class SearchPositions
{
    public static byte[] Deck(int seed) => Cards.Deck.Shuffled(seed).Select(c => (byte)CardCode.ToIndex(c)).ToArray();

    /// <summary>
    /// Positions met in matches played by the policy, every <paramref name="every"/>-th play of each, with the log
    /// of the plays that led there.
    /// </summary>
    public static IEnumerable<(LeanMatch Match, PlayLog Log)> Played(int players, int matches, int every, Variant? variant = null)
    {
        var match = new LeanMatch();
        var log = new PlayLog();
        variant ??= Variant.Standard;
        for (int m = 0, seed = 500; m < matches; m++, seed++)
        {
            while (VariantDeal.IsVoid(variant, players, Deck(seed))) seed++;
            match.Start(Deck(seed), players, m % 2 == 0 ? Seats.Sud : Seats.Nord, variant);
            log.Clear();
            for (int play = 0; !match.IsOver; play++)
            {
                if ((play + m) % every == 0)
                {
                    var copy = new LeanMatch();
                    copy.CopyFrom(match);
                    var logCopy = new PlayLog();
                    logCopy.CopyFrom(log);
                    yield return (copy, logCopy);
                }
                var (h, c) = PlayoutPolicy.Choose(match);
                log.Add(match, h, c);
                match.Apply(h, c);
            }
        }
    }

    /// <summary>The same position with the cards the seat to move cannot see dealt again at random.</summary>
    public static LeanMatch Redealt(LeanMatch match, Random random)
    {
        int seat = match.ActiveSeat;
        var hidden = new List<byte>();
        for (int s = 1; s <= 4; s++)
            if (s != seat) hidden.AddRange(match.Hand(s).ToArray());
        // the stock: every card in no hand, on no table and in no pile
        ulong placed = match.SudPile | match.OtherPile;
        for (int s = 1; s <= 4; s++) foreach (byte c in match.Hand(s)) placed |= 1UL << c;
        foreach (byte c in match.Table) placed |= 1UL << c;
        for (int c = 0; c < 40; c++) if ((placed & (1UL << c)) == 0) hidden.Add((byte)c);
        var shuffled = hidden.OrderBy(_ => random.Next()).ToArray();
        int at = 0;
        byte[] Next(int s)
        {
            if (s == seat) return match.Hand(s).ToArray();
            var hand = shuffled[at..(at + match.HandCount(s))];
            at += hand.Length;
            return hand;
        }
        var sud = Next(1); var ovest = Next(2); var nord = Next(3); var est = Next(4);
        var copy = new LeanMatch();
        copy.SetPosition(match.Players, seat, shuffled[at..], sud, ovest, nord, est, match.Table,
            match.SudPile, match.OtherPile, match.SudSweeps, match.OtherSweeps, match.LastTakerSeat, match.Variant);
        return copy;
    }
}
