namespace Scopa.Cards;

/// <summary>Which of the computer's rules chose its play.</summary>
public enum ComputerRule
{
    /// <summary>A capture that takes the settebello or is made by it.</summary>
    Settebello,
    /// <summary>A capture that takes the diecibello or is made by it.</summary>
    Diecibello,
    /// <summary>The capture with the most table cards.</summary>
    Longest,
    /// <summary>No capture possible: the first card of the hand is discarded.</summary>
    Discard,
}

/// <summary>
/// The computer's play: which hand card, the rule that chose it, the combination that rule chose and the
/// capture actually made, which is the first table card of the played card's value when there is one.
/// </summary>
public readonly record struct ComputerChoice(int HandIndex, ComputerRule Rule, ulong Combination, Capture Capture);

/// <summary>
/// The computer opponent's greedy choice, made from the cards on the table at the moment of the move. Every
/// hand card is evaluated in hand order against the subsets of table cards (in mask order) that add up to its
/// value; then the first rule that applies decides: the settebello (the last hand card that can take it or is it
/// and can capture, with its last qualifying subset), else the diecibello likewise, else the longest capture (the
/// first hand card that reaches the greatest size, its first subset of that size), else a discard of the first
/// hand card. The single-card rule then applies to the chosen card.
/// </summary>
public static class Computer
{
    /// <summary>Chooses the play of a hand (codes in hand order) on a table (codes in table order).</summary>
    /// <exception cref="ArgumentException">The hand is empty.</exception>
    /// <exception cref="FormatException">An entry is not a card code.</exception>
    public static ComputerChoice Choose(IReadOnlyList<string> hand, IReadOnlyList<string> table)
    {
        ArgumentNullException.ThrowIfNull(hand);
        if (hand.Count > CardCode.DeckSize) throw new ArgumentException("too many hand cards", nameof(hand));
        Span<byte> cards = stackalloc byte[hand.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = (byte)CardCode.ToIndex(hand[i]);
        var sums = Captures.Analyze(table);
        return Choose(cards, sums);
    }

    /// <summary>Chooses the play of a hand of deck indices on a table of deck indices.</summary>
    public static ComputerChoice Choose(ReadOnlySpan<byte> hand, ReadOnlySpan<byte> table) =>
        Choose(hand, TableSums.Analyze(table));

    /// <summary>Chooses the play of a hand of deck indices on an analysed table.</summary>
    /// <exception cref="ArgumentException">The hand is empty.</exception>
    public static ComputerChoice Choose(ReadOnlySpan<byte> hand, in TableSums sums)
    {
        if (hand.IsEmpty) throw new ArgumentException("the hand is empty", nameof(hand));
        int settebelloCard = -1, diecibelloCard = -1, longestCard = -1, longestSize = 0;
        ulong settebello = 0, diecibello = 0, longest = 0;
        for (int h = 0; h < hand.Length; h++)
        {
            int card = hand[h];
            int v = CardCode.ValueOf(card);
            if (sums.CountOf(v) == 0) continue;
            ulong s = card == CardCode.SettebelloIndex ? sums.Last(v) : sums.LastWithSettebello(v);
            if (s != 0) { settebello = s; settebelloCard = h; }
            ulong d = card == CardCode.DiecibelloIndex ? sums.Last(v) : sums.LastWithDiecibello(v);
            if (d != 0) { diecibello = d; diecibelloCard = h; }
            ulong l = sums.Longest(v);
            int size = System.Numerics.BitOperations.PopCount(l);
            if (size > longestSize) { longestSize = size; longest = l; longestCard = h; }
        }
        if (settebelloCard >= 0) return Make(hand, settebelloCard, ComputerRule.Settebello, settebello, sums);
        if (diecibelloCard >= 0) return Make(hand, diecibelloCard, ComputerRule.Diecibello, diecibello, sums);
        if (longestSize < 1) return new ComputerChoice(0, ComputerRule.Discard, 0, Capture.None);
        return Make(hand, longestCard, ComputerRule.Longest, longest, sums);
    }

    private static ComputerChoice Make(ReadOnlySpan<byte> hand, int index, ComputerRule rule, ulong combination, in TableSums sums)
    {
        int equal = sums.FirstEqual(CardCode.ValueOf(hand[index]));
        var capture = equal >= 0 ? new Capture(CaptureKind.EqualCard, 1UL << equal) : new Capture(CaptureKind.Sum, combination);
        return new ComputerChoice(index, rule, combination, capture);
    }
}
