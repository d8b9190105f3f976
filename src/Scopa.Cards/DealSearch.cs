namespace Scopa.Cards;

/// <summary>Small steps shared by the players that value each legal play over deals of the unseen cards.</summary>
public static class DealSearch
{
    /// <summary>Seats other than <paramref name="seat"/> that still hold cards.</summary>
    public static int OtherSeatsHolding(LeanMatch match, int seat)
    {
        ArgumentNullException.ThrowIfNull(match);
        int holding = 0;
        for (int s = 1; s <= 4; s++)
            if (s != seat && match.HandCount(s) > 0) holding++;
        return holding;
    }

    /// <summary>The final margin of <paramref name="side"/>, with the card hundredths of <see cref="Endgame.Margin"/>.</summary>
    public static double Margin(in MatchScore score, int side)
    {
        double m = Endgame.Margin(score);
        return side == Seats.SudSide ? m : -m;
    }

    /// <summary>The first play of the highest value (a value must beat the best so far by more than rounding).</summary>
    public static int Best(ReadOnlySpan<double> values)
    {
        int best = 0;
        for (int o = 1; o < values.Length; o++)
            if (values[o] > values[best] + 1e-9) best = o;
        return best;
    }

    /// <summary>Adds to each play's value its exact value for <paramref name="side"/> on <paramref name="world"/>.</summary>
    public static void AddExact(Endgame endgame, LeanMatch world, ReadOnlySpan<int> cards, ReadOnlySpan<Capture> captures, Span<double> values, int side)
    {
        ArgumentNullException.ThrowIfNull(endgame);
        for (int o = 0; o < values.Length; o++)
        {
            double v = endgame.ValueAfter(world, cards[o], captures[o]);
            values[o] += side == Seats.SudSide ? v : -v;
        }
    }

    /// <summary>
    /// Copies as many of the plays found (<paramref name="options"/> of them) as the buffers hold, each value the
    /// sum over <paramref name="deals"/> deals turned into a mean; returns how many were copied.
    /// </summary>
    public static int CopyMeans(int options, int[] optionCards, Capture[] optionCaptures, double[] sums, int deals,
        Span<int> cards, Span<Capture> captures, Span<double> values)
    {
        ArgumentNullException.ThrowIfNull(optionCards);
        ArgumentNullException.ThrowIfNull(optionCaptures);
        ArgumentNullException.ThrowIfNull(sums);
        int n = Math.Min(options, Math.Min(cards.Length, Math.Min(captures.Length, values.Length)));
        optionCards.AsSpan(0, n).CopyTo(cards);
        optionCaptures.AsSpan(0, n).CopyTo(captures);
        for (int o = 0; o < n; o++) values[o] = sums[o] / Math.Max(1, deals);
        return n;
    }
}
