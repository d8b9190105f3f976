using System.Numerics;
using Scopa.Cards;

namespace Scopa.Sim;

/// <summary>
/// A rule-based player that follows the classical partnership conventions of the old treatises on the game. Each
/// legal play gets points from these rules and the play with the most is made (the first in hand order on a tie):
/// <list type="number">
/// <item>Sweep when you can (not on the last play, where it counts nothing).</item>
/// <item>Take the settebello when you can, and never throw it on the table while another play is left.</item>
/// <item>Among captures, take sevens first (the primiera), then coins, then the diecibello, then more cards.</item>
/// <item>Do not leave the table adding up to ten or less for the next opponent when it can be avoided.</item>
/// <item>Keep sevens: throw one only when every other play is worse; the seven of coins last of all.</item>
/// <item>Answer the partner's lead: when nothing is worth taking, throw a card of the value the partner threw
/// last, since by the convention of leading from a pair the partner holds the other one.</item>
/// <item>Lead from a pair: of the cards to throw, prefer a value held twice or more, so that a card paired by the
/// opponent can be taken back.</item>
/// <item>Throw dead cards: a value whose other cards have all been seen cannot be paired by anybody.</item>
/// <item>Take the last card with a face: once the stock is empty, keep a face card (8, 9, 10) for the last capture,
/// which also collects what is left on the table.</item>
/// </list>
/// It reads the <see cref="PlayLog"/> for the partner's lead; without one, that rule is silent.
/// </summary>
internal sealed class ClassicPlayer : ICardPlayer, IReadsPlays
{
    private const int MaxOptions = 256;
    private readonly int[] _optionCard = new int[MaxOptions];
    private readonly Capture[] _optionCapture = new Capture[MaxOptions];

    public PlayLog? Log { get; set; }

    public (int HandIndex, Capture Capture) Choose(LeanMatch match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.IsOver) throw new InvalidOperationException("the match is over");
        int seat = match.ActiveSeat;
        var hand = match.Hand(seat);
        int options = LegalCaptures.AllPlays(hand, match.Table, _optionCard, _optionCapture);
        int best = 0;
        double bestScore = double.NegativeInfinity;
        for (int o = 0; o < options; o++)
        {
            double s = Score(match, _optionCard[o], _optionCapture[o]);
            if (s > bestScore + 1e-9) { bestScore = s; best = o; }
        }
        return (_optionCard[best], _optionCapture[best]);
    }

    private const ulong Sevens = 0xFUL << 24, Faces = 0xFFFUL << 28;

    /// <summary>The points the rules give one play.</summary>
    internal double Score(LeanMatch match, int handIndex, Capture capture)
    {
        int seat = match.ActiveSeat, players = match.Players;
        var hand = match.Hand(seat);
        var table = match.Table;
        int card = hand[handIndex];
        ulong handMask = 0, tableMask = 0;
        foreach (byte c in hand) handMask |= 1UL << c;
        foreach (byte c in table) tableMask |= 1UL << c;
        int inHands = match.HandCount(1) + match.HandCount(2) + match.HandCount(3) + match.HandCount(4);
        bool lastPlay = match.DeckCount == 0 && inHands == 1;
        int next = Seats.Next(seat, players);
        bool nextHolds = match.HandCount(next) > 0;

        double score = 0;
        ulong rest;
        if (capture.Takes)
        {
            ulong taken = 0;
            for (ulong p = capture.Positions; p != 0; p &= p - 1) taken |= 1UL << table[BitOperations.TrailingZeroCount(p)];
            rest = tableMask & ~taken;
            ulong gained = taken | (1UL << card);
            if (rest == 0 && !lastPlay) score += 1000;                                          // rule 1
            if ((gained & (1UL << CardCode.SettebelloIndex)) != 0) score += 500;               // rule 2
            score += 40 * BitOperations.PopCount(gained & Sevens)                              // rule 3
                + 12 * BitOperations.PopCount(gained & Scoring.DenariMask)
                + ((gained & (1UL << CardCode.DiecibelloIndex)) != 0 ? 30 : 0)
                + 5 * BitOperations.PopCount(gained)
                + 100;                                                                          // a capture beats a throw
        }
        else
        {
            rest = tableMask | (1UL << card);
            int v = CardCode.ValueOf(card);
            if (card == CardCode.SettebelloIndex) score -= 600;                                // rules 2 and 5
            else if (v == 7) score -= 60;                                                       // rule 5
            if ((Scoring.DenariMask & (1UL << card)) != 0) score -= 8;
            if (PartnerLead(match, seat) == v) score += 20;                                     // rule 6
            if (BitOperations.PopCount(handMask & ValueMask(v)) >= 2) score += 10;              // rule 7
            ulong seen = handMask | tableMask | match.SudPile | match.OtherPile;
            if ((ValueMask(v) & ~seen) == 0) score += 25;                                       // rule 8
            score -= 3 * v;                                                                     // low cards pair less well with sums
        }
        // rule 4: a table of ten or less left to the next opponent is a sweep waiting for him
        if (!lastPlay && nextHolds && rest != 0 && Sum(rest) <= 10) score -= 400;
        // rule 9: once the stock is empty, the last face card stays in the hand until the end
        if (match.DeckCount == 0 && hand.Length > 1 && (Faces & (1UL << card)) != 0 && BitOperations.PopCount(handMask & Faces) == 1)
            score -= 50;
        return score;
    }

    /// <summary>The value the partner threw on its latest play in the log, 0 when it took or there is none.</summary>
    private int PartnerLead(LeanMatch match, int seat)
    {
        if (match.Players != 4 || Log is not { } log || !log.Fits(match)) return 0;
        int partner = Seats.Next(Seats.Next(seat, 4), 4);
        var entries = log.Entries;
        for (int i = entries.Length - 1; i >= 0; i--)
            if (entries[i].Seat == partner) return entries[i].Took ? 0 : CardCode.ValueOf(entries[i].Card);
        return 0;
    }

    private static ulong ValueMask(int v) => 0xFUL << ((v - 1) * 4);

    private static int Sum(ulong cards)
    {
        int sum = 0;
        for (; cards != 0; cards &= cards - 1) sum += CardCode.ValueOf(BitOperations.TrailingZeroCount(cards));
        return sum;
    }
}
