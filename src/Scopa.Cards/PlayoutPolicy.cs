using System.Numerics;

namespace Scopa.Cards;

/// <summary>
/// A quick judgement of one play, used by every seat in the <see cref="ExpertPlayer"/>'s trial play-outs: what the
/// play gains (cards, coins, the two special cards, sevens and sixes for the primiera, a sweep) less what it leaves
/// the next seat (a sweep of a table whose values add up to at most 10, the settebello, the card just discarded),
/// each weighed by the chance that the next seat holds a card that takes it. A seat judges from what it may see:
/// its hand, the table and the captured piles, never the other hands or the stock.
/// </summary>
public static class PlayoutPolicy
{
    // Worth of each thing in points of the final score (a sweep or a special card is a whole point).
    private const double CardWorth = 0.08, CoinWorth = 0.12, SevenWorth = 0.18, SixWorth = 0.08, AceWorth = 0.04;
    private const double SweepWorth = 1.0, SpecialWorth = 1.0;

    /// <summary>The play the policy makes for the seat to move.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public static (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat;
        var hand = match.Hand(seat);
        var table = match.Table;
        var sums = TableSums.Analyze(table);

        ulong handMask = 0, tableMask = 0;
        int tableSum = 0;
        foreach (byte c in hand) handMask |= 1UL << c;
        foreach (byte c in table) { tableMask |= 1UL << c; tableSum += CardCode.ValueOf(c); }
        ulong seen = handMask | tableMask | match.SudPile | match.OtherPile;
        int unseen = CardCode.DeckSize - BitOperations.PopCount(seen);
        int next = Seats.Next(seat, match.Players);
        int nextHand = match.HandCount(next);
        bool lastCard = match.DeckCount == 0 && TotalInHands(match) == 1;
        bool aceTakesAll = match.Variant.AssoPigliaTutto && !table.IsEmpty && sums.CountOf(1) == 0;

        int bestIndex = 0;
        Capture bestCapture = Capture.None;
        double best = double.NegativeInfinity;
        for (int h = 0; h < hand.Length; h++)
        {
            int card = hand[h];
            int v = CardCode.ValueOf(card);
            if (v == 1 && aceTakesAll)
            {
                var all = Variants.VariantRules.AllOf(table.Length);
                Consider(Judge(card, all.Positions, table, tableMask, tableSum, seen, unseen, nextHand, lastCard), h, all, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            if (sums.CountOf(v) == 0)
            {
                double value = -Risk(tableMask | (1UL << card), tableSum + v, seen, unseen, nextHand, lastCard);
                Consider(value, h, Capture.None, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            int equal = sums.FirstEqual(v);
            if (equal >= 0)
            {
                var capture = new Capture(CaptureKind.EqualCard, 1UL << equal);
                Consider(Judge(card, capture.Positions, table, tableMask, tableSum, seen, unseen, nextHand, lastCard), h, capture, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            // Among the sets adding up to v: the longest, and the last ones that hold a special card.
            ulong longest = sums.Longest(v), settebello = sums.LastWithSettebello(v), diecibello = sums.LastWithDiecibello(v);
            Consider(Judge(card, longest, table, tableMask, tableSum, seen, unseen, nextHand, lastCard), h, new Capture(CaptureKind.Sum, longest), ref best, ref bestIndex, ref bestCapture);
            if (settebello != 0 && settebello != longest)
                Consider(Judge(card, settebello, table, tableMask, tableSum, seen, unseen, nextHand, lastCard), h, new Capture(CaptureKind.Sum, settebello), ref best, ref bestIndex, ref bestCapture);
            if (diecibello != 0 && diecibello != longest && diecibello != settebello)
                Consider(Judge(card, diecibello, table, tableMask, tableSum, seen, unseen, nextHand, lastCard), h, new Capture(CaptureKind.Sum, diecibello), ref best, ref bestIndex, ref bestCapture);
        }
        return (bestIndex, bestCapture);
    }

    private static void Consider(double value, int h, Capture capture, ref double best, ref int bestIndex, ref Capture bestCapture)
    {
        if (value > best + 1e-12)
        {
            best = value;
            bestIndex = h;
            bestCapture = capture;
        }
    }

    private static int TotalInHands(LeanMatch match) =>
        match.HandCount(1) + match.HandCount(2) + match.HandCount(3) + match.HandCount(4);

    private static double Judge(int card, ulong positions, ReadOnlySpan<byte> table, ulong tableMask, int tableSum,
        ulong seen, int unseen, int nextHand, bool lastCard)
    {
        ulong taken = 1UL << card;
        int takenSum = 0;
        for (ulong p = positions; p != 0; p &= p - 1)
        {
            int c = table[BitOperations.TrailingZeroCount(p)];
            taken |= 1UL << c;
            takenSum += CardCode.ValueOf(c);
        }
        double gain = Worth(taken);
        ulong rest = tableMask & ~taken;
        if (rest == 0) return lastCard ? gain : gain + SweepWorth;
        return gain - Risk(rest, tableSum - takenSum, seen, unseen, nextHand, lastCard);
    }

    /// <summary>What a table left to the next seat may cost: a sweep, the settebello on it, any card it may pair.</summary>
    private static double Risk(ulong rest, int restSum, ulong seen, int unseen, int nextHand, bool lastCard)
    {
        if (lastCard || nextHand == 0 || unseen == 0) return 0;
        double risk = 0;
        if (restSum <= 10) risk += Chance(restSum, seen, unseen, nextHand) * (SweepWorth + Worth(rest));
        else
        {
            // The most valuable single card the next seat could pair.
            double worst = 0;
            for (ulong r = rest; r != 0; r &= r - 1)
            {
                int c = BitOperations.TrailingZeroCount(r);
                double w = Chance(CardCode.ValueOf(c), seen, unseen, nextHand) * (Worth(1UL << c) + CardWorth);
                if (w > worst) worst = w;
            }
            risk += worst;
        }
        return risk;
    }

    /// <summary>The chance that a hand of <paramref name="hand"/> cards drawn from the unseen ones holds a card of value v.</summary>
    private static double Chance(int v, ulong seen, int unseen, int hand)
    {
        int free = 4 - BitOperations.PopCount(seen & (0xFUL << ((v - 1) * 4)));
        return free <= 0 ? 0 : HoldsOne[(unseen * 5 + free) * 11 + Math.Min(hand, 10)];
    }

    /// <summary>
    /// By (unseen, free, hand): 1 − C(unseen − free, hand) / C(unseen, hand), the chance that a hand drawn from
    /// the unseen cards holds one of the free cards of a value.
    /// </summary>
    private static readonly double[] HoldsOne = BuildHoldsOne();

    private static double[] BuildHoldsOne()
    {
        var table = new double[(CardCode.DeckSize + 1) * 5 * 11];
        for (int unseen = 1; unseen <= CardCode.DeckSize; unseen++)
            for (int free = 1; free <= 4; free++)
                for (int hand = 0; hand <= 10; hand++)
                {
                    double none = 1;
                    for (int i = 0; i < hand && none > 0; i++) none *= Math.Max(0, unseen - free - i) / (double)Math.Max(1, unseen - i);
                    table[(unseen * 5 + free) * 11 + hand] = 1 - none;
                }
        return table;
    }

    private const ulong Sevens = 0xFUL << 24, Sixes = 0xFUL << 20, Aces = 0xFUL;

    /// <summary>The worth of a set of cards to the side that takes it.</summary>
    private static double Worth(ulong cards) =>
        CardWorth * BitOperations.PopCount(cards)
        + CoinWorth * BitOperations.PopCount(cards & Scoring.DenariMask)
        + SevenWorth * BitOperations.PopCount(cards & Sevens)
        + SixWorth * BitOperations.PopCount(cards & Sixes)
        + AceWorth * BitOperations.PopCount(cards & Aces)
        + ((cards & (1UL << CardCode.SettebelloIndex)) != 0 ? SpecialWorth : 0)
        + ((cards & (1UL << CardCode.DiecibelloIndex)) != 0 ? SpecialWorth : 0);

    /// <summary>Plays the match out with every seat playing the policy, takes the last cards and scores.</summary>
    public static MatchScore PlayOut(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        while (!match.IsOver)
        {
            var (h, c) = Choose(match);
            match.Apply(h, c);
        }
        match.TakeLastCards();
        return match.Score();
    }
}
