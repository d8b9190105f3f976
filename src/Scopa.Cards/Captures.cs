using System.Numerics;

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
