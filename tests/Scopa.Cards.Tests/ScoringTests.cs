/*
 * Checks how Scoring.Score shares out the points between sud and the other side: carte, denari,
 * settebello, diecibello, primiera and sweeps. Piles go in either as masks with one bit per card
 * index, built by Cards or cut from All, or as arrays of card names. In the mask tests the other
 * pile is All & ~sud, so no card is in both and together they hold all 40.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class ScoringTests
{
    /// <summary>
    /// Bit i stands for card index i. The predicate sees that card's value and suit, so v &lt;= 5
    /// picks 5 values in 4 suits, 20 cards.
    /// </summary>
    private static ulong Cards(Func<int, int, bool> take)
    {
        ulong mask = 0;
        for (int i = 0; i < 40; i++)
            if (take(CardCode.ValueOf(i), CardCode.SuitOf(i))) mask |= 1UL << i;
        return mask;
    }

    private const ulong All = (1UL << 40) - 1;

    [Fact]
    public void Twenty_cards_and_five_denari_each_give_nobody_those_points()
    {
        // values 1-5 to sud, 6-10 to the other side: 20 cards and 5 denari each
        ulong sud = Cards((v, _) => v <= 5);
        var score = Scoring.Score(sud, All & ~sud, 0, 0);
        Assert.Equal((20, 0, 5, 0), (score.Sud.Cards, score.Sud.CartePoint, score.Sud.Denari, score.Sud.DenariPoint));
        Assert.Equal((20, 0, 5, 0), (score.Other.Cards, score.Other.CartePoint, score.Other.Denari, score.Other.DenariPoint));
        // The other side's diecibello comes before sud's in this tuple, so (0, 1, 1, 0) gives both
        // tens and sevens points to the other side.
        Assert.Equal((0, 1, 1, 0), (score.Sud.SettebelloPoint, score.Other.SettebelloPoint, score.Other.DiecibelloPoint, score.Sud.DiecibelloPoint));
    }

    [Theory]
    // sud pile, other pile, sud primiera, other primiera, sud point, other point
    [InlineData("07_basto 07_coppe 07_denar 07_spade", "06_basto 06_coppe 06_denar 06_spade", 84, 72, 1, 0)]
    [InlineData("07_basto 07_coppe 07_denar", "01_basto 01_coppe 01_denar 02_spade", 0, 60, 0, 1)]
    [InlineData("07_basto 07_coppe 07_denar", "01_basto 01_coppe 01_spade", 0, 0, 0, 0)]
    [InlineData("10_basto 09_coppe 08_denar 08_spade 02_basto", "08_basto 10_coppe 09_denar 10_spade", 42, 40, 1, 0)]
    [InlineData("05_basto 05_coppe 05_denar 05_spade", "04_basto 06_coppe 05_denar 05_spade", 60, 0, 1, 0)]
    // equal sums that are not zero: nobody takes the primiera
    [InlineData("07_basto 06_coppe 02_denar 06_spade", "06_basto 07_coppe 06_denar 02_spade", 69, 69, 0, 0)]
    public void Primiera_takes_the_best_card_of_each_suit_and_needs_all_four(string sud, string other, int sudSum, int otherSum, int sudPoint, int otherPoint)
    {
        var sudPile = sud.Split(' ');
        // Cards sud already holds are dropped, because a card in both piles is refused. In the row
        // of fives this leaves the other side 04_basto and 06_coppe, only two suits, hence its 0.
        var otherPile = other.Split(' ').Where(c => !sudPile.Contains(c)).ToArray();
        var score = Scoring.Score(sudPile, otherPile, 0, 0);
        Assert.Equal(sudSum, score.Sud.Primiera);
        Assert.Equal(otherSum, score.Other.Primiera);
        Assert.Equal(sudPoint, score.Sud.PrimieraPoint);
        Assert.Equal(otherPoint, score.Other.PrimieraPoint);
    }

    [Theory]
    // sud takes cards 0..n-1 in deck order; sweeps; sud total, other total, outcome
    [InlineData(40, 0, 0, 5, 0, Outcome.Won)]
    [InlineData(0, 0, 2, 0, 7, Outcome.Lost)]
    [InlineData(20, 3, 3, 3, 6, Outcome.Lost)]   // sud: nothing; other: settebello, diecibello, primiera
    [InlineData(28, 3, 3, 7, 4, Outcome.Won)]    // sud: carte, denari (7), settebello, primiera
    [InlineData(28, 2, 5, 6, 6, Outcome.Drawn)]
    public void Totals_add_the_five_points_and_the_sweeps(int sudCards, int sudSweeps, int otherSweeps, int sudTotal, int otherTotal, Outcome outcome)
    {
        // Deck order goes value by value, four suits each: the low 28 bits are the values 1-7, so
        // sud has 7 denari and the settebello while the diecibello stays with the other side.
        ulong sud = sudCards == 40 ? All : (1UL << sudCards) - 1;
        var score = Scoring.Score(sud, All & ~sud, sudSweeps, otherSweeps);
        Assert.Equal(sudTotal, score.Sud.Total);
        Assert.Equal(otherTotal, score.Other.Total);
        Assert.Equal(outcome, score.Outcome);
    }

    [Fact]
    public void A_card_in_both_piles_is_refused()
    {
        Assert.Throws<ArgumentException>(() => Scoring.Score(["07_denar"], ["07_denar"], 0, 0));
        Assert.Throws<ArgumentException>(() => Scoring.Score(["07_denar", "07_denar"], [], 0, 0));
    }
}
