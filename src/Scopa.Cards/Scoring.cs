using System.Numerics;

namespace Scopa.Cards;

/// <summary>The result of a match for the sud side.</summary>
public enum Outcome
{
    /// <summary>The sud side's total is higher.</summary>
    Won,
    /// <summary>Equal totals.</summary>
    Drawn,
    /// <summary>The sud side's total is lower.</summary>
    Lost,
}

/// <summary>
/// One side's pile counts, its five points (each 0 or 1), its sweeps, the napola points of the variants that count
/// it (0 otherwise) and its total.
/// </summary>
public readonly record struct SideScore(
    int Cards, int Denari, bool HasSettebello, bool HasDiecibello, int Primiera,
    int CartePoint, int DenariPoint, int SettebelloPoint, int DiecibelloPoint, int PrimieraPoint, int Sweeps, int NapolaPoints = 0)
{
    /// <summary>The five points plus the sweeps and the napola.</summary>
    public int Total => CartePoint + DenariPoint + SettebelloPoint + DiecibelloPoint + PrimieraPoint + Sweeps + NapolaPoints;
}

/// <summary>Both sides' scores of a match.</summary>
public readonly record struct MatchScore(SideScore Sud, SideScore Other)
{
    /// <summary>Won, drawn or lost for the sud side, by comparing the totals.</summary>
    public Outcome Outcome => Sud.Total > Other.Total ? Outcome.Won : Sud.Total < Other.Total ? Outcome.Lost : Outcome.Drawn;
}

/// <summary>
/// Scoring of the two capture piles. A pile is a set of cards, as codes or as a 40-bit mask of deck indices.
/// Points: carte for more than 20 cards, denari for more than 5 cards of coins, settebello, diecibello, and
/// primiera for the higher primiera sum; equal counts or sums give the point to nobody.
/// </summary>
public static class Scoring
{
    /// <summary>Mask of the ten cards of coins.</summary>
    public const ulong DenariMask = 0x4444444444UL;

    /// <summary>A pile of card codes as a mask of deck indices.</summary>
    /// <exception cref="FormatException">An entry is not a card code.</exception>
    /// <exception cref="ArgumentException">A card appears twice.</exception>
    public static ulong Mask(IEnumerable<string> pile)
    {
        ArgumentNullException.ThrowIfNull(pile);
        ulong mask = 0;
        foreach (string code in pile)
        {
            ulong bit = 1UL << CardCode.ToIndex(code);
            if ((mask & bit) != 0) throw new ArgumentException($"card {code} is in the piles twice", nameof(pile));
            mask |= bit;
        }
        return mask;
    }

    /// <summary>
    /// The primiera sum of a pile: over the four suits, the highest primiera value among the pile's cards of that
    /// suit; 0 when the pile lacks any suit.
    /// </summary>
    public static int Primiera(ulong pile)
    {
        int total = 0;
        for (int suit = 0; suit < 4; suit++)
        {
            int best = 0;
            for (int v = 1; v <= 10; v++)
                if ((pile & (1UL << ((v - 1) * 4 + suit))) != 0)
                    best = Math.Max(best, CardCode.PrimieraValue(v));
            if (best == 0) return 0;
            total += best;
        }
        return total;
    }

    /// <summary>The primiera sum of a pile of codes.</summary>
    public static int Primiera(IEnumerable<string> pile) => Primiera(Mask(pile));

    /// <summary>Scores two piles of codes with the sides' sweep counts.</summary>
    /// <exception cref="ArgumentException">A card is in both piles or twice in one.</exception>
    public static MatchScore Score(IEnumerable<string> sudPile, IEnumerable<string> otherPile, int sudSweeps, int otherSweeps)
    {
        ulong sud = Mask(sudPile), other = Mask(otherPile);
        if ((sud & other) != 0) throw new ArgumentException("a card is in both piles", nameof(otherPile));
        return Score(sud, other, sudSweeps, otherSweeps);
    }

    /// <summary>Scores two piles given as masks of deck indices with the sides' sweep counts.</summary>
    public static MatchScore Score(ulong sudPile, ulong otherPile, int sudSweeps, int otherSweeps)
    {
        int sudCards = BitOperations.PopCount(sudPile), otherCards = BitOperations.PopCount(otherPile);
        int sudDenari = BitOperations.PopCount(sudPile & DenariMask), otherDenari = BitOperations.PopCount(otherPile & DenariMask);
        int sudPrimiera = Primiera(sudPile), otherPrimiera = Primiera(otherPile);
        return new MatchScore(
            Side(sudPile, sudCards, sudDenari, sudPrimiera, otherPrimiera, sudSweeps),
            Side(otherPile, otherCards, otherDenari, otherPrimiera, sudPrimiera, otherSweeps));
    }

    private static SideScore Side(ulong pile, int cards, int denari, int primiera, int opposingPrimiera, int sweeps)
    {
        bool settebello = (pile & (1UL << CardCode.SettebelloIndex)) != 0;
        bool diecibello = (pile & (1UL << CardCode.DiecibelloIndex)) != 0;
        return new SideScore(cards, denari, settebello, diecibello, primiera,
            cards > 20 ? 1 : 0, denari > 5 ? 1 : 0, settebello ? 1 : 0, diecibello ? 1 : 0,
            primiera > opposingPrimiera ? 1 : 0, sweeps);
    }
}
