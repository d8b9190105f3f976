using System.Runtime.CompilerServices;

namespace Scopa.Cards;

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
