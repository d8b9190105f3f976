/*
 * Tests the variant rules on their own, without playing a match. Names are parsed into a deal and
 * its switches, and the rule functions are then called directly on small tables and piles. Tables
 * are lists of card indexes, where the position matters because captures refer to it; piles are
 * bit masks, where only membership counts. The expected results are written out by hand beside
 * each case.
 */
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

/// <summary>The variants' names, deals, the ace that takes all, and their scoring, against positions worked by hand.</summary>
public class VariantTests
{
    private static byte[] Table(params string[] codes) => codes.Select(c => (byte)CardCode.ToIndex(c)).ToArray();

    private static ulong Pile(params string[] codes) => Scoring.Mask(codes);

    /// <summary>
    /// Reading a name ignores case and surrounding spaces and puts the switches in a fixed order,
    /// with the deal first. A switch given alone goes with the standard deal, so re-bello becomes
    /// standard,re-bello.
    /// </summary>
    [Theory]
    [InlineData("standard", "standard", 10, 0)]
    [InlineData("parts", "standard", 10, 0)]
    [InlineData("tre-carte", "tre-carte", 3, 4)]
    [InlineData("scopone", "scopone", 9, 4)]
    [InlineData("re-bello", "standard,re-bello", 10, 0)]
    [InlineData(" Tre-Carte , napola,re-bello ", "tre-carte,re-bello,napola", 3, 4)]
    [InlineData("asso-piglia-tutto,scopone", "scopone,asso-piglia-tutto", 9, 4)]
    public void Names_read_to_a_deal_and_switches(string text, string name, int hand, int table)
    {
        var v = Variant.Parse(text);
        Assert.Equal(name, v.Name);
        Assert.Equal((hand, table), (v.HandSize, v.TableAtStart));
        // The normalised name must read back to an equal variant, so it can stand for the variant
        // in text.
        Assert.Equal(v, Variant.Parse(v.Name));
    }

    /// <summary>
    /// Refused are an empty text, an unknown name, two deals at once, a repeated switch and an
    /// empty entry after a trailing comma.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("briscola")]
    [InlineData("tre-carte,scopone")]
    [InlineData("napola,napola")]
    [InlineData("tre-carte,")]
    public void Bad_names_are_refused_with_a_reason(string text)
    {
        Assert.False(Variant.TryParse(text, out var v, out string error));
        // A failed read still hands out a usable variant, the standard one, so callers must look
        // at the returned bool to notice the failure.
        Assert.Equal(Variant.Standard, v);
        Assert.NotEmpty(error);
    }

    [Theory]
    [InlineData("standard", 2, true)]
    [InlineData("tre-carte", 2, true)]
    [InlineData("tre-carte", 4, true)]
    [InlineData("scopone", 2, false)]
    [InlineData("scopone", 4, true)]
    [InlineData("standard", 3, false)]
    public void Scopone_is_a_four_player_deal(string text, int players, bool allowed) =>
        Assert.Equal(allowed, Variant.Parse(text).Allows(players));

    /// <summary>
    /// Three kings are enough and two are not. The standard deal is not voided even by four, as it
    /// starts with no table cards.
    /// </summary>
    [Theory]
    [InlineData("tre-carte", new[] { "10_basto", "10_coppe", "10_spade", "01_denar" }, true)]
    [InlineData("tre-carte", new[] { "10_basto", "10_coppe", "10_spade", "10_denar" }, true)]
    [InlineData("scopone", new[] { "10_basto", "10_coppe", "09_spade", "01_denar" }, false)]
    [InlineData("standard", new[] { "10_basto", "10_coppe", "10_spade", "10_denar" }, false)]
    public void Three_or_four_kings_on_the_starting_table_void_the_deal(string variant, string[] table, bool voided) =>
        Assert.Equal(voided, VariantRules.IsVoidDeal(Variant.Parse(variant), table));

    /// <summary>
    /// Positions count from zero in table order: in the second case the ace of coins lies at index
    /// 1, so 1 is expected, and 0,1 means the five and the two that add up to the played seven.
    /// </summary>
    public static TheoryData<string, string, string[], string> AceCases => new()
    {
        // variant, played, table, the one capture allowed ("all", "discard", or the positions taken)
        { "asso-piglia-tutto", "01_coppe", ["05_basto", "07_denar", "10_spade"], "all" },
        { "asso-piglia-tutto", "01_coppe", ["05_basto", "01_denar", "10_spade"], "1" },    // an ace on the table: that ace
        { "asso-piglia-tutto", "01_coppe", [], "discard" },                                 // empty table: laid down
        { "asso-piglia-tutto", "07_coppe", ["05_basto", "02_denar"], "0,1" },              // other cards: the standard rule
        { "standard", "01_coppe", ["05_basto", "07_denar"], "discard" },
    };

    [Theory, MemberData(nameof(AceCases))]
    public void The_ace_takes_everything_only_when_no_ace_lies_on_the_table(string variant, string played, string[] table, string expected)
    {
        var v = Variant.Parse(variant);
        var cards = Table(table);
        Span<Capture> found = stackalloc Capture[16];
        // Find writes the captures into the caller's buffer and returns how many it wrote; a
        // discard counts as one entry, so the result is 1 even when nothing can be taken.
        int n = VariantRules.Find(v, CardCode.Value(played), cards, found);
        Assert.Equal(1, n);
        // Turns the capture into the wording of the cases. The check for more than one card keeps
        // an empty table from reading as all, so it falls through to discard.
        string got = CardCode.Value(played) == 1 && found[0] == VariantRules.AllOf(cards.Length) && cards.Length > 1 ? "all"
            : !found[0].Takes ? "discard" : string.Join(',', found[0].PositionList());
        Assert.Equal(expected, got);
        Assert.True(VariantRules.IsLegal(v, CardCode.Value(played), cards, found[0]));
    }

    [Fact]
    public void Under_asso_piglia_tutto_an_ace_may_not_take_less_and_its_clean_table_is_no_sweep()
    {
        var v = Variant.Parse("asso-piglia-tutto");
        var table = Table("05_basto", "07_denar");
        Assert.False(VariantRules.IsLegal(v, 1, table, Capture.None));
        // The mask 0b01 takes only the five and leaves the seven, which the ace may not do.
        Assert.False(VariantRules.IsLegal(v, 1, table, new Capture(CaptureKind.Sum, 0b01)));
        Assert.False(VariantRules.CountsAsSweep(v, 1, table, VariantRules.AllOf(2), lastPlay: false));
        // An ace taking the lone ace on the table is a sweep, as any capture of the last card is.
        var lone = Table("01_denar");
        Assert.True(VariantRules.CountsAsSweep(v, 1, lone, new Capture(CaptureKind.EqualCard, 1), lastPlay: false));
        // A five taking the only card, a five, clears the table, but on the last play of the match
        // that is no sweep.
        Assert.False(VariantRules.CountsAsSweep(Variant.Standard, 5, Table("05_basto"), new Capture(CaptureKind.EqualCard, 1), lastPlay: true));
    }

    /// <summary>
    /// The run needs at least three cards to score and stops at the first gap: with 1, 2, 3, 4 and
    /// 6 it is worth 4, since the five is missing.
    /// </summary>
    [Theory]
    [InlineData(new[] { "01_denar", "02_denar" }, 0)]
    [InlineData(new[] { "01_denar", "02_denar", "03_denar" }, 3)]
    [InlineData(new[] { "01_denar", "02_denar", "03_denar", "04_denar", "06_denar" }, 4)]
    [InlineData(new[] { "02_denar", "03_denar", "04_denar", "05_denar" }, 0)]              // no ace: no napola
    [InlineData(new[] { "01_denar", "02_denar", "03_coppe", "04_denar" }, 0)]              // the three of cups is not coins
    public void Napola_counts_the_unbroken_run_of_coins_from_the_ace(string[] pile, int points) =>
        Assert.Equal(points, VariantRules.Napola(Pile(pile)));

    [Fact]
    public void The_whole_suit_of_coins_is_a_napola_of_ten()
    {
        // D2 pads the value to two digits, giving 01_denar up to 10_denar as the card codes
        // require.
        var coins = Enumerable.Range(1, 10).Select(v => v.ToString("D2") + "_denar").ToArray();
        Assert.Equal(10, VariantRules.Napola(Pile(coins)));
    }

    [Theory]
    [InlineData("standard", 1, 0)]                 // the standard game counts the king of coins
    [InlineData("tre-carte", 0, 0)]                // the classic deals do not...
    [InlineData("tre-carte,re-bello", 1, 0)]       // ...unless re bello is on
    [InlineData("scopone,napola", 0, 3)]
    [InlineData("tre-carte,re-bello,napola", 1, 3)]
    public void Each_variant_scores_the_king_of_coins_and_the_napola_as_it_says(string variant, int king, int napola)
    {
        // Sud has the king and the run from ace to three, so the two rules can be seen apart: the
        // king adds nothing to the napola of 3.
        ulong sud = Pile("10_denar", "01_denar", "02_denar", "03_denar");
        ulong other = Pile("05_basto", "06_coppe");
        var s = VariantRules.Score(Variant.Parse(variant), sud, other, 0, 0);
        Assert.Equal(king, s.Points.Sud.DiecibelloPoint);
        Assert.Equal(napola, s.SudNapola);
        Assert.Equal(0, s.OtherNapola);
        // Points leaves the napola out; SudTotal is where it is added.
        Assert.Equal(s.Points.Sud.Total + napola, s.SudTotal);
    }
}
