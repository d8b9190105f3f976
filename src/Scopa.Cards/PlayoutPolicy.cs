using System.Numerics;

namespace Scopa.Cards;

/// <summary>
/// A quick judgement of one play, used by every seat in the trial play-outs of <see cref="ExpertPlayer"/> and
/// <see cref="MasterPlayer"/>, with the worths of its <see cref="PolicyWeights"/>: what the
/// play gains (cards, coins, the two special cards, sevens and sixes for the primiera, a sweep) less what it leaves
/// the next seat (a sweep of a table whose values add up to at most 10, the settebello, the card just discarded),
/// each weighed by the chance that the next seat holds a card that takes it. A seat judges from what it may see:
/// its hand, the table and the captured piles, never the other hands or the stock.
/// </summary>
public static class PlayoutPolicy
{
    /// <summary>The play the policy makes for the seat to move, with the <see cref="PolicyWeights.Classic"/> weights.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public static (int HandIndex, Capture Capture) Choose(LeanMatch match) => Choose(match, PolicyWeights.Classic);

    /// <summary>The play the policy makes for the seat to move, judged with <paramref name="w"/>.</summary>
    /// <exception cref="InvalidOperationException">The match is over.</exception>
    public static (int HandIndex, Capture Capture) Choose(LeanMatch match, PolicyWeights w)
    {
        ArgumentNullException.ThrowIfNull(w);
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
        ulong specials = !w.ByRules || match.Variant.KingOfCoinsScores ? BothSpecials : 1UL << CardCode.SettebelloIndex;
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
                Consider(Judge(card, all.Positions, table, tableMask, tableSum, seen, unseen, nextHand, lastCard, specials, w), h, all, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            if (sums.CountOf(v) == 0)
            {
                double value = -Risk(tableMask | (1UL << card), tableSum + v, seen, unseen, nextHand, lastCard, specials, w);
                Consider(value, h, Capture.None, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            int equal = sums.FirstEqual(v);
            if (equal >= 0)
            {
                var capture = new Capture(CaptureKind.EqualCard, 1UL << equal);
                Consider(Judge(card, capture.Positions, table, tableMask, tableSum, seen, unseen, nextHand, lastCard, specials, w), h, capture, ref best, ref bestIndex, ref bestCapture);
                continue;
            }
            // Among the sets adding up to v: the longest, and the last ones that hold a special card.
            ulong longest = sums.Longest(v), settebello = sums.LastWithSettebello(v), diecibello = sums.LastWithDiecibello(v);
            Consider(Judge(card, longest, table, tableMask, tableSum, seen, unseen, nextHand, lastCard, specials, w), h, new Capture(CaptureKind.Sum, longest), ref best, ref bestIndex, ref bestCapture);
            if (settebello != 0 && settebello != longest)
                Consider(Judge(card, settebello, table, tableMask, tableSum, seen, unseen, nextHand, lastCard, specials, w), h, new Capture(CaptureKind.Sum, settebello), ref best, ref bestIndex, ref bestCapture);
            if (diecibello != 0 && diecibello != longest && diecibello != settebello)
                Consider(Judge(card, diecibello, table, tableMask, tableSum, seen, unseen, nextHand, lastCard, specials, w), h, new Capture(CaptureKind.Sum, diecibello), ref best, ref bestIndex, ref bestCapture);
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
        ulong seen, int unseen, int nextHand, bool lastCard, ulong specials, PolicyWeights w)
    {
        ulong taken = 1UL << card;
        int takenSum = 0;
        for (ulong p = positions; p != 0; p &= p - 1)
        {
            int c = table[BitOperations.TrailingZeroCount(p)];
            taken |= 1UL << c;
            takenSum += CardCode.ValueOf(c);
        }
        double gain = Worth(taken, specials, w);
        ulong rest = tableMask & ~taken;
        if (rest == 0) return lastCard ? gain : gain + w.Sweep;
        return gain - Risk(rest, tableSum - takenSum, seen, unseen, nextHand, lastCard, specials, w);
    }

    /// <summary>What a table left to the next seat may cost: a sweep, the settebello on it, any card it may pair.</summary>
    private static double Risk(ulong rest, int restSum, ulong seen, int unseen, int nextHand, bool lastCard, ulong specials, PolicyWeights w)
    {
        if (lastCard || nextHand == 0 || unseen == 0) return 0;
        double risk = 0;
        if (restSum <= 10) risk += Chance(restSum, seen, unseen, nextHand) * (w.Sweep + Worth(rest, specials, w));
        else
        {
            // The most valuable single card the next seat could pair.
            double worst = 0;
            for (ulong r = rest; r != 0; r &= r - 1)
            {
                int c = BitOperations.TrailingZeroCount(r);
                double paired = Chance(CardCode.ValueOf(c), seen, unseen, nextHand) * (Worth(1UL << c, specials, w) + w.Card);
                if (paired > worst) worst = paired;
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
    private static double Worth(ulong cards, ulong specials, PolicyWeights w) =>
        w.Card * BitOperations.PopCount(cards)
        + w.Coin * BitOperations.PopCount(cards & Scoring.DenariMask)
        + w.Seven * BitOperations.PopCount(cards & Sevens)
        + w.Six * BitOperations.PopCount(cards & Sixes)
        + w.Ace * BitOperations.PopCount(cards & Aces)
        + ((cards & (1UL << CardCode.SettebelloIndex)) != 0 ? w.Special : 0)
        + ((cards & specials & (1UL << CardCode.DiecibelloIndex)) != 0 ? w.Special : 0);

    private const ulong BothSpecials = 1UL << CardCode.SettebelloIndex | 1UL << CardCode.DiecibelloIndex;

    /// <summary>Plays the match out with every seat playing the policy, takes the last cards and scores.</summary>
    public static MatchScore PlayOut(LeanMatch match) => PlayOut(match, PolicyWeights.Classic);

    /// <summary>Plays the match out with every seat playing the policy with <paramref name="w"/>, takes the last cards and scores.</summary>
    public static MatchScore PlayOut(LeanMatch match, PolicyWeights w)
    {
        ArgumentNullException.ThrowIfNull(match);
        while (!match.IsOver)
        {
            var (h, c) = Choose(match, w);
            match.Apply(h, c);
        }
        match.TakeLastCards();
        return match.Score();
    }
}

/// <summary>
/// What <see cref="PlayoutPolicy"/> counts each thing worth, in points of the final score, and whether the special
/// cards follow the match's rules (<see cref="ByRules"/>) or the standard game's.
/// </summary>
public sealed record PolicyWeights(double Card, double Coin, double Seven, double Six, double Ace, double Sweep, double Special, bool ByRules)
{
    /// <summary>
    /// The weights the Expert level plays out with: a sweep or a special card a whole point, each judged as in the
    /// standard game whatever the rules.
    /// </summary>
    public static readonly PolicyWeights Classic = new(0.08, 0.12, 0.18, 0.08, 0.04, 1.0, 1.0, ByRules: false);

    /// <summary>
    /// The same worths judged by the match's rules: the king of coins a special card only where the rules score it
    /// (in tre carte and scopone only with the "re bello" switch), otherwise a coin like any other.
    /// </summary>
    public static readonly PolicyWeights ByTheRules = Classic with { ByRules = true };
}
