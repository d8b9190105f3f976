namespace Scopa.Cards;

/// <summary>Deals of the cards a seat cannot see, for players that search over them.</summary>
public static class UnseenDeal
{
    /// <summary>
    /// Collects into <paramref name="unknown"/>, in deck order, the cards the seat to move cannot see (not in its
    /// hand, on the table or in a pile) and returns how many there are and the mask of the visible ones.
    /// </summary>
    public static int Collect(LeanMatch match, Span<byte> unknown, out ulong visible)
    {
        visible = match.SudPile | match.OtherPile;
        foreach (byte c in match.Hand(match.ActiveSeat)) visible |= 1UL << c;
        foreach (byte c in match.Table) visible |= 1UL << c;
        int count = 0;
        for (int c = 0; c < CardCode.DeckSize; c++)
            if ((visible & (1UL << c)) == 0) unknown[count++] = (byte)c;
        return count;
    }

    /// <summary>
    /// Sets <paramref name="world"/> to <paramref name="match"/> with the unseen cards shuffled into the other
    /// hands (by their sizes) and the stock; the seat to move keeps its own hand.
    /// </summary>
    public static void Deal(LeanMatch world, LeanMatch match, Span<byte> unknown, Span<byte> scratch, ref FastRandom random)
    {
        int seat = match.ActiveSeat;
        random.Shuffle(unknown);
        Span<int> start = stackalloc int[5];
        Span<int> length = stackalloc int[5];
        int at = 0, remaining = unknown.Length;
        for (int s = 1; s <= 4; s++)
        {
            int count = match.HandCount(s);
            start[s] = at;
            length[s] = count;
            if (s == seat) match.Hand(s).CopyTo(scratch[at..]);
            else
            {
                remaining -= count;
                unknown.Slice(remaining, count).CopyTo(scratch[at..]);
            }
            at += count;
        }
        world.SetPosition(match.Players, seat, unknown[..remaining],
            scratch.Slice(start[1], length[1]), scratch.Slice(start[2], length[2]),
            scratch.Slice(start[3], length[3]), scratch.Slice(start[4], length[4]),
            match.Table, match.SudPile, match.OtherPile, match.SudSweeps, match.OtherSweeps, match.LastTakerSeat, match.Variant);
    }

    /// <summary>A hash of everything the seat to move may see, and nothing it may not.</summary>
    public static ulong VisibleHash(LeanMatch match, ulong visible)
    {
        ulong h = 0xCBF29CE484222325UL;
        void Mix(ulong x) { h ^= x; h *= 0x100000001B3UL; h ^= h >> 29; }
        Mix(visible);
        Mix(match.SudPile);
        foreach (byte c in match.Hand(match.ActiveSeat)) Mix(c);
        foreach (byte c in match.Table) Mix(c + 64UL);
        Mix((uint)match.ActiveSeat); Mix((uint)match.Players); Mix((uint)match.DeckCount);
        Mix((uint)match.LastTakerSeat); Mix((uint)match.SudSweeps); Mix((uint)match.OtherSweeps);
        for (int s = 1; s <= 4; s++) Mix((uint)match.HandCount(s));
        return h;
    }
}
