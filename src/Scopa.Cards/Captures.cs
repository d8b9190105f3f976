using System.Numerics;
using System.Runtime.CompilerServices;

namespace Scopa.Cards;

/// <summary>How a play ends: the card stays on the table, it takes one card of its value, or a set whose values add up to it.</summary>
public enum CaptureKind
{
    /// <summary>Nothing taken: the played card stays on the table.</summary>
    Discard,
    /// <summary>One table card of the played card's value, taken by the single-card rule.</summary>
    EqualCard,
    /// <summary>A set of table cards (possibly of one card) whose values add up to the played card's value.</summary>
    Sum,
}

/// <summary>
/// The table cards a play takes, as a bit mask of table positions (bit i is the i-th card in table order),
/// and the form of the capture.
/// </summary>
public readonly record struct Capture(CaptureKind Kind, ulong Positions)
{
    /// <summary>A play that takes nothing.</summary>
    public static Capture None => new(CaptureKind.Discard, 0);

    /// <summary>True unless the play is a discard.</summary>
    public bool Takes => Kind != CaptureKind.Discard;

    /// <summary>Number of table cards taken.</summary>
    public int Count => BitOperations.PopCount(Positions);

    /// <summary>The taken table positions, ascending.</summary>
    public int[] PositionList() => Captures.Positions(Positions);
}

/// <summary>
/// Everything the capture rules need to know about one table, for every played value 1..10 at once, found in
/// one pass over the subsets of table cards whose values add up to at most 10. Subsets are compared in mask
/// order: the subset of positions whose bits are set in mask m comes before that of a higher mask.
/// </summary>
public struct TableSums
{
    /// <summary>Largest number of table positions a table may have (a real table never holds more than 10 cards).</summary>
    public const int MaxTable = 40;

    private Sums _count;
    private Masks _longest;
    private Sizes _longestSize;
    private Masks _last;
    private Masks _lastSettebello;
    private Masks _lastDiecibello;
    private Sizes _firstEqual;
    private ulong _settebelloBit;
    private ulong _diecibelloBit;

    /// <summary>Analyses a table given as deck indices in table order.</summary>
    /// <exception cref="ArgumentException">More than <see cref="MaxTable"/> cards or an index outside 0..39.</exception>
    public static TableSums Analyze(ReadOnlySpan<byte> table)
    {
        if (table.Length > MaxTable) throw new ArgumentException("too many table cards", nameof(table));
        var sums = new TableSums();
        Span<byte> values = stackalloc byte[table.Length];
        for (int i = 0; i < table.Length; i++)
        {
            int card = table[i];
            if (card >= CardCode.DeckSize) throw new ArgumentException($"not a deck index: {card}", nameof(table));
            int v = CardCode.ValueOf(card);
            values[i] = (byte)v;
            if (sums._firstEqual[v] == 0) sums._firstEqual[v] = (byte)(i + 1);
            if (card == CardCode.SettebelloIndex) sums._settebelloBit |= 1UL << i;
            if (card == CardCode.DiecibelloIndex) sums._diecibelloBit |= 1UL << i;
        }
        sums.Visit(values, 0, 0, 0, 0);
        return sums;
    }

    private void Visit(ReadOnlySpan<byte> values, int start, int sum, ulong mask, int size)
    {
        for (int i = start; i < values.Length; i++)
        {
            int s = sum + values[i];
            if (s > 10) continue;
            ulong m = mask | (1UL << i);
            Record(s, m, size + 1);
            if (s < 10) Visit(values, i + 1, s, m, size + 1);
        }
    }

    private void Record(int s, ulong m, int size)
    {
        _count[s]++;
        if (size > _longestSize[s] || (size == _longestSize[s] && m < _longest[s]))
        {
            _longestSize[s] = (byte)size;
            _longest[s] = m;
        }
        if (m > _last[s]) _last[s] = m;
        if ((m & _settebelloBit) != 0 && m > _lastSettebello[s]) _lastSettebello[s] = m;
        if ((m & _diecibelloBit) != 0 && m > _lastDiecibello[s]) _lastDiecibello[s] = m;
    }

    /// <summary>Number of subsets whose values add up to <paramref name="value"/>.</summary>
    public readonly int CountOf(int value) => _count[Check(value)];

    /// <summary>The longest subset adding up to <paramref name="value"/>, the lowest mask among equally long ones; 0 when none.</summary>
    public readonly ulong Longest(int value) => _longest[Check(value)];

    /// <summary>The last subset in mask order adding up to <paramref name="value"/>; 0 when none.</summary>
    public readonly ulong Last(int value) => _last[Check(value)];

    /// <summary>The last subset in mask order adding up to <paramref name="value"/> that holds the settebello; 0 when none.</summary>
    public readonly ulong LastWithSettebello(int value) => _lastSettebello[Check(value)];

    /// <summary>The last subset in mask order adding up to <paramref name="value"/> that holds the diecibello; 0 when none.</summary>
    public readonly ulong LastWithDiecibello(int value) => _lastDiecibello[Check(value)];

    /// <summary>Table position of the first card of <paramref name="value"/> in table order, −1 when none.</summary>
    public readonly int FirstEqual(int value) => _firstEqual[Check(value)] - 1;

    private static int Check(int value) =>
        (uint)(value - 1) < 10 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "card value must be 1..10");

    [InlineArray(11)]
    private struct Masks { private ulong _e; }

    [InlineArray(11)]
    private struct Sizes { private byte _e; }

    [InlineArray(11)]
    private struct Sums { private int _e; }
}

/// <summary>
/// The capture rules: a played card of value v takes one table card of value v or a set of table cards whose
/// values add up to v; when a table card of value v lies on the table, the play takes that single card.
/// Table positions are indices in the table area's child order.
/// </summary>
public static class Captures
{
    /// <summary>
    /// Every subset of table positions whose values add up to <paramref name="value"/>, in ascending mask order
    /// (each subset's positions ascending).
    /// </summary>
    public static List<int[]> Combinations(int value, IReadOnlyList<int> tableValues)
    {
        ArgumentNullException.ThrowIfNull(tableValues);
        if (tableValues.Count > TableSums.MaxTable) throw new ArgumentException("too many table cards", nameof(tableValues));
        var masks = new List<ulong>();
        Span<int> values = stackalloc int[tableValues.Count];
        for (int i = 0; i < values.Length; i++)
        {
            values[i] = tableValues[i];
            if (values[i] < 1 || values[i] > 10) throw new ArgumentOutOfRangeException(nameof(tableValues), values[i], "card value must be 1..10");
        }
        Collect(values, value, 0, 0, 0, masks);
        masks.Sort();
        return masks.ConvertAll(Positions);
    }

    private static void Collect(ReadOnlySpan<int> values, int target, int start, int sum, ulong mask, List<ulong> found)
    {
        for (int i = start; i < values.Length; i++)
        {
            int s = sum + values[i];
            if (s > target) continue;
            ulong m = mask | (1UL << i);
            if (s == target) found.Add(m);
            else Collect(values, target, i + 1, s, m, found);
        }
    }

    /// <summary>
    /// The largest subset of table positions adding up to <paramref name="value"/>, the first in mask order among
    /// equally large ones (<c>trovacombinazioni_giocatore</c>); null when no subset adds up to it.
    /// </summary>
    public static int[]? Longest(int value, IReadOnlyList<string> table)
    {
        ulong m = Analyze(table).Longest(value);
        return m == 0 ? null : Positions(m);
    }

    /// <summary>Position of the first table card, in table order, whose value is <paramref name="value"/>; −1 when none.</summary>
    public static int FirstEqual(int value, IReadOnlyList<string> table) => Analyze(table).FirstEqual(value);

    /// <summary>
    /// The automatic capture of a played card (<c>controlla_gioco_automatico</c>): the first table card of the same
    /// value; otherwise the longest set adding up to its value; otherwise a discard.
    /// </summary>
    public static Capture Automatic(string played, IReadOnlyList<string> table) =>
        Automatic(CardCode.Value(played), Analyze(table));

    /// <summary>The automatic capture of a card of <paramref name="value"/> on an analysed table.</summary>
    public static Capture Automatic(int value, in TableSums sums)
    {
        int equal = sums.FirstEqual(value);
        if (equal >= 0) return new Capture(CaptureKind.EqualCard, 1UL << equal);
        ulong longest = sums.Longest(value);
        return longest != 0 ? new Capture(CaptureKind.Sum, longest) : Capture.None;
    }

    /// <summary>
    /// The capture the local player selected (<c>controlla_gioco</c>): null when the selection does not apply (its
    /// sum is not the played card's value, or nothing is selected), and the automatic capture decides instead.
    /// When more than one card is selected and a table card of the played card's value lies on the table, that
    /// single card is taken instead of the selection. Positions outside the table or repeated are refused.
    /// </summary>
    /// <exception cref="ArgumentException">A selected position is outside the table or repeated.</exception>
    public static Capture? Selected(string played, IReadOnlyList<string> table, IReadOnlyList<int> selectedPositions)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(selectedPositions);
        int value = CardCode.Value(played);
        ulong selected = 0;
        int sum = 0;
        foreach (int p in selectedPositions)
        {
            if (p < 0 || p >= table.Count || p >= TableSums.MaxTable) throw new ArgumentException($"selected position {p} is not on the table", nameof(selectedPositions));
            ulong bit = 1UL << p;
            if ((selected & bit) != 0) throw new ArgumentException($"position {p} is selected twice", nameof(selectedPositions));
            selected |= bit;
            sum += CardCode.Value(table[p]);
        }
        if (sum == 0 || sum != value) return null;
        if (BitOperations.PopCount(selected) > 1)
        {
            for (int i = 0; i < table.Count; i++)
                if (CardCode.Value(table[i]) == value) return new Capture(CaptureKind.EqualCard, 1UL << i);
        }
        return new Capture(CaptureKind.Sum, selected);
    }

    /// <summary>The codes of the table cards a capture takes, in ascending position.</summary>
    public static List<string> Taken(Capture capture, IReadOnlyList<string> table)
    {
        var taken = new List<string>(capture.Count);
        foreach (int p in Positions(capture.Positions))
        {
            if (p >= table.Count) throw new ArgumentException($"position {p} is not on the table", nameof(capture));
            taken.Add(table[p]);
        }
        return taken;
    }

    /// <summary>The move string of a play: see <see cref="Cards.MoveString.Format"/>.</summary>
    public static string MoveString(string played, Capture capture, IReadOnlyList<string> table) =>
        Cards.MoveString.Format(played, capture.Kind, Taken(capture, table));

    /// <summary>The set bits of a position mask, ascending.</summary>
    public static int[] Positions(ulong mask)
    {
        var positions = new int[BitOperations.PopCount(mask)];
        for (int k = 0; mask != 0; k++)
        {
            positions[k] = BitOperations.TrailingZeroCount(mask);
            mask &= mask - 1;
        }
        return positions;
    }

    /// <summary>Analyses a table given as card codes in table order.</summary>
    /// <exception cref="FormatException">A table entry is not a card code.</exception>
    public static TableSums Analyze(IReadOnlyList<string> table)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Count > TableSums.MaxTable) throw new ArgumentException("too many table cards", nameof(table));
        Span<byte> cards = stackalloc byte[table.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = (byte)CardCode.ToIndex(table[i]);
        return TableSums.Analyze(cards);
    }
}

/// <summary>Checks of plays that come from outside (a peer's move, a request to the server).</summary>
public static class PlayCheck
{
    /// <summary>
    /// True when <paramref name="capture"/> is a play the rules allow for a card of <paramref name="value"/> on
    /// the analysed table of <paramref name="tableCount"/> cards: a discard only when nothing can be taken; a
    /// single card of the same value whenever one lies on the table; otherwise a set adding up to the value.
    /// </summary>
    public static bool IsLegal(int value, ReadOnlySpan<byte> table, Capture capture)
    {
        var sums = TableSums.Analyze(table);
        if (capture.Kind == CaptureKind.Discard) return capture.Positions == 0 && sums.CountOf(value) == 0;
        if (capture.Positions == 0) return false;
        if (table.Length < 64 && (capture.Positions >> table.Length) != 0) return false;
        int sum = 0;
        foreach (int p in Captures.Positions(capture.Positions)) sum += CardCode.ValueOf(table[p]);
        if (sum != value) return false;
        int equal = sums.FirstEqual(value);
        return equal < 0 || (capture.Count == 1 && CardCode.ValueOf(table[System.Numerics.BitOperations.TrailingZeroCount(capture.Positions)]) == value);
    }

    /// <summary>The same check for a table of codes.</summary>
    public static bool IsLegal(string played, IReadOnlyList<string> table, Capture capture)
    {
        ArgumentNullException.ThrowIfNull(table);
        if (table.Count > TableSums.MaxTable) return false;
        Span<byte> cards = stackalloc byte[table.Count];
        for (int i = 0; i < cards.Length; i++) cards[i] = (byte)CardCode.ToIndex(table[i]);
        return IsLegal(CardCode.Value(played), cards, capture);
    }
}
