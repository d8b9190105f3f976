using System.Numerics;

namespace Scopa.Cards;

/// <summary>Checks of plays that come from outside (a peer's move, a request to the server).</summary>
public static class PlayCheck
{
    /// <summary>
    /// True when <paramref name="capture"/> is a play the rules allow for a card of <paramref name="value"/> on
    /// <paramref name="table"/> (deck indices in table order): a discard only when nothing can be taken; a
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
        return equal < 0 || (capture.Count == 1 && CardCode.ValueOf(table[BitOperations.TrailingZeroCount(capture.Positions)]) == value);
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

/// <summary>The captures the rules allow a card, for players that choose among them.</summary>
public static class LegalCaptures
{
    /// <summary>
    /// Writes into <paramref name="captures"/> every capture the rules allow a card of <paramref name="value"/> on
    /// <paramref name="table"/> and returns how many: the first table card of the same value when there is one;
    /// otherwise every set adding up to the value, in mask order; otherwise the discard. Stops when the buffer is full.
    /// </summary>
    public static int Find(int value, ReadOnlySpan<byte> table, Span<Capture> captures)
    {
        if (captures.IsEmpty) return 0;
        for (int i = 0; i < table.Length; i++)
            if (CardCode.ValueOf(table[i]) == value)
            {
                captures[0] = new Capture(CaptureKind.EqualCard, 1UL << i);
                return 1;
            }
        int count = 0;
        Collect(value, table, 0, 0, 0, captures, ref count);
        if (count == 0)
        {
            captures[0] = Capture.None;
            return 1;
        }
        captures[..count].Sort((a, b) => a.Positions.CompareTo(b.Positions));
        return count;
    }

    /// <summary>
    /// Every play the rules allow a hand on a table, by hand card in hand order and then as <see cref="Find"/>
    /// lists them: the hand index of each into <paramref name="cards"/> and its capture into
    /// <paramref name="captures"/>. Returns how many; stops when the buffers are full.
    /// </summary>
    public static int AllPlays(ReadOnlySpan<byte> hand, ReadOnlySpan<byte> table, Span<int> cards, Span<Capture> captures)
    {
        Span<Capture> found = stackalloc Capture[64];
        int plays = 0, room = Math.Min(cards.Length, captures.Length);
        for (int h = 0; h < hand.Length; h++)
        {
            int n = Find(CardCode.ValueOf(hand[h]), table, found);
            for (int i = 0; i < n && plays < room; i++)
            {
                cards[plays] = h;
                captures[plays] = found[i];
                plays++;
            }
        }
        return plays;
    }

    private static void Collect(int target, ReadOnlySpan<byte> table, int start, int sum, ulong mask, Span<Capture> found, ref int count)
    {
        for (int i = start; i < table.Length && count < found.Length; i++)
        {
            int s = sum + CardCode.ValueOf(table[i]);
            if (s > target) continue;
            ulong m = mask | (1UL << i);
            if (s == target) found[count++] = new Capture(CaptureKind.Sum, m);
            else Collect(target, table, i + 1, s, m, found, ref count);
        }
    }
}
