namespace Scopa.Cards.Variants;

/// <summary>
/// What a variant changes in dealing, capturing and scoring. Everything not named here is the standard rule.
/// </summary>
public static class VariantRules
{
    /// <summary>Value of the kings.</summary>
    public const int King = 10;

    /// <summary>
    /// Whether the cards that a deck lays on the table at the start make the deal void: with three or four kings
    /// among the four table cards the deal is thrown in and the deck shuffled again (the common rule: a king takes
    /// only a king, so such a table would leave the first plays nothing to do but give away sweeps).
    /// <paramref name="tableAtStart"/> is the cards the deal lays on the table.
    /// </summary>
    public static bool IsVoidDeal(Variant variant, IReadOnlyList<string> tableAtStart)
    {
        if (variant.TableAtStart == 0) return false;
        int kings = 0;
        foreach (string c in tableAtStart) if (CardCode.Value(c) == King) kings++;
        return kings >= 3;
    }

    /// <summary>
    /// "Asso piglia tutto": an ace played onto a table that holds no ace takes every card on it; that is not a
    /// sweep. An ace onto a table that holds an ace takes that ace, by the rule of the card of equal value (and that
    /// can be a sweep, as any capture of the last card is). An ace onto an empty table is laid down.
    /// </summary>
    public static bool AceTakesAll(Variant variant, int playedValue, ReadOnlySpan<byte> table)
    {
        if (!variant.AssoPigliaTutto || playedValue != 1 || table.IsEmpty) return false;
        foreach (byte c in table) if (CardCode.ValueOf(c) == 1) return false;
        return true;
    }

    /// <summary>The capture of an ace that takes every card: all positions of the table.</summary>
    public static Capture AllOf(int tableCount) =>
        new(CaptureKind.Sum, tableCount >= 64 ? ulong.MaxValue : (1UL << tableCount) - 1);

    /// <summary>The captures a card may make under <paramref name="variant"/>; the standard ones unless an ace takes all.</summary>
    public static int Find(Variant variant, int value, ReadOnlySpan<byte> table, Span<Capture> captures)
    {
        if (captures.IsEmpty) return 0;
        if (AceTakesAll(variant, value, table))
        {
            captures[0] = AllOf(table.Length);
            return 1;
        }
        return LegalCaptures.Find(value, table, captures);
    }

    /// <summary>Whether <paramref name="capture"/> is a play the variant allows a card of <paramref name="value"/>.</summary>
    public static bool IsLegal(Variant variant, int value, ReadOnlySpan<byte> table, Capture capture) =>
        AceTakesAll(variant, value, table) ? capture.Takes && capture.Positions == AllOf(table.Length).Positions : PlayCheck.IsLegal(value, table, capture);

    /// <summary>Whether a capture that empties the table counts as a sweep (an ace that takes all never does).</summary>
    public static bool CountsAsSweep(Variant variant, int playedValue, ReadOnlySpan<byte> tableBefore, Capture capture, bool lastPlay) =>
        capture.Takes && TurnRules.IsSweep(tableBefore.Length - capture.Count, lastPlay) && !AceTakesAll(variant, playedValue, tableBefore);

    /// <summary>
    /// The napola of a pile: with the ace, two and three of coins, three points and one more for each further card
    /// of coins in unbroken order (four, five, …, up to the king: ten points for the whole suit); otherwise none.
    /// </summary>
    public static int Napola(ulong pile)
    {
        int run = 0;
        for (int v = 1; v <= 10 && (pile & (1UL << ((v - 1) * 4 + CardCode.DenarSuit))) != 0; v++) run++;
        return run >= 3 ? run : 0;
    }

    /// <summary>
    /// Scores two piles under <paramref name="variant"/>: the standard points, less the king of coins where the
    /// variant does not count it, plus each side's napola where it does.
    /// </summary>
    public static VariantScore Score(Variant variant, ulong sudPile, ulong otherPile, int sudSweeps, int otherSweeps)
    {
        var s = ScoreMatch(variant, sudPile, otherPile, sudSweeps, otherSweeps);
        var plain = new MatchScore(s.Sud with { NapolaPoints = 0 }, s.Other with { NapolaPoints = 0 });
        return new VariantScore(plain, s.Sud.NapolaPoints, s.Other.NapolaPoints);
    }

    /// <summary>
    /// Scores two piles under <paramref name="variant"/> as one <see cref="MatchScore"/>: the king of coins only
    /// where the variant counts it, the napola in <see cref="SideScore.NapolaPoints"/>.
    /// </summary>
    public static MatchScore ScoreMatch(Variant variant, ulong sudPile, ulong otherPile, int sudSweeps, int otherSweeps) =>
        Adjust(variant, Scoring.Score(sudPile, otherPile, sudSweeps, otherSweeps), sudPile, otherPile);

    /// <summary>The standard score <paramref name="s"/> of two piles as <paramref name="variant"/> counts it.</summary>
    public static MatchScore Adjust(Variant variant, MatchScore s, ulong sudPile, ulong otherPile)
    {
        if (variant.IsStandard) return s;
        var sud = s.Sud;
        var other = s.Other;
        if (!variant.KingOfCoinsScores)
        {
            sud = sud with { DiecibelloPoint = 0 };
            other = other with { DiecibelloPoint = 0 };
        }
        if (variant.Napola)
        {
            sud = sud with { NapolaPoints = Napola(sudPile) };
            other = other with { NapolaPoints = Napola(otherPile) };
        }
        return new MatchScore(sud, other);
    }
}

/// <summary>A match's score under a variant: the standard points as the variant counts them, and the napola.</summary>
public readonly record struct VariantScore(MatchScore Points, int SudNapola, int OtherNapola)
{
    public int SudTotal => Points.Sud.Total + SudNapola;
    public int OtherTotal => Points.Other.Total + OtherNapola;
    public Outcome Outcome => SudTotal > OtherTotal ? Outcome.Won : SudTotal < OtherTotal ? Outcome.Lost : Outcome.Drawn;
}
