/*
 * Checks the forty-card deck and the text codes of its cards. A code is a two-digit value, an
 * underscore and a suit, and its index is its place in the ordered deck, so the list and the index
 * conversion are tested against each other. Shuffling is checked for its edge sizes, its balance
 * and its repeatability from a seed. The deck text is then written, parsed and dealt from, and
 * damaged texts must be turned away.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class DeckTests
{
    /// <summary>
    /// The index is four times the value less one, plus the suit's place: 07_denar is 6 * 4 + 2 =
    /// 26.
    /// </summary>
    [Theory]
    [InlineData(0, "01_basto")]
    [InlineData(2, "01_denar")]
    [InlineData(3, "01_spade")]
    [InlineData(4, "02_basto")]
    [InlineData(26, "07_denar")]
    [InlineData(38, "10_denar")]
    [InlineData(39, "10_spade")]
    public void GenerateDeck_puts_values_outer_and_suits_inner(int position, string code)
    {
        var deck = Deck.GenerateDeck();
        Assert.Equal(40, deck.Count);
        Assert.Equal(40, deck.Distinct().Count());
        Assert.Equal(code, deck[position]);
        Assert.Equal(position, CardCode.ToIndex(code));
    }

    [Fact]
    public void GenerateDeck_returns_a_new_list_each_time()
    {
        var a = Deck.GenerateDeck();
        // Shortening one list must not shorten the next, so a shared cached list would fail here.
        a.RemoveAt(0);
        Assert.Equal(40, Deck.GenerateDeck().Count);
    }

    [Theory]
    [InlineData("10_denar", 10, "10", "denar")]
    [InlineData("01_basto", 1, "01", "basto")]
    [InlineData("07_coppe", 7, "07", "coppe")]
    [InlineData("08_spade", 8, "08", "spade")]
    public void Card_code_gives_value_value_string_and_suit(string code, int value, string valueString, string suit)
    {
        Assert.Equal(value, CardCode.Value(code));
        Assert.Equal(valueString, CardCode.ValueString(code));
        Assert.Equal(suit, CardCode.Suit(code));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("00_denar")]
    [InlineData("11_denar")]
    [InlineData("7_denar")]
    [InlineData("07_oro")]
    [InlineData("07-denar")]
    [InlineData("07_Denar")]
    [InlineData(" 07_denar")]
    [InlineData("1a_basto")]
    public void Texts_that_are_not_card_codes_are_refused(string? text)
    {
        // IsValid and Value must agree: what the first rejects, the second answers with a
        // FormatException.
        Assert.False(CardCode.IsValid(text));
        Assert.Throws<FormatException>(() => CardCode.Value(text!));
    }

    [Fact]
    public void Shuffle_leaves_empty_and_single_lists_unchanged()
    {
        var empty = new List<int>();
        Deck.Shuffle(empty, new Random(1));
        Assert.Empty(empty);
        var one = new List<int> { 5 };
        Deck.Shuffle(one, new Random(1));
        Assert.Equal([5], one);
    }

    [Fact]
    public void Shuffle_of_two_elements_swaps_about_half_the_time()
    {
        var random = new Random(12345);
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var pair = new List<int> { 1, 2 };
            Deck.Shuffle(pair, random);
            if (pair[0] == 2) swapped++;
        }
        // About 1000 swaps are expected with a standard deviation near 22, so the range is wide;
        // the fixed seed makes the count repeatable.
        Assert.InRange(swapped, 900, 1100);
    }

    [Fact]
    public void Seeded_shuffle_is_repeatable_and_keeps_every_card()
    {
        var a = Deck.Shuffled(42);
        var b = Deck.Shuffled(42);
        Assert.Equal(a, b);
        Assert.NotEqual(Deck.GenerateDeck(), a);
        // Sorting both sides removes the order, leaving only the question whether the same cards
        // are there.
        Assert.Equal(Deck.GenerateDeck().Order(), a.Order());
        Assert.NotEqual(a, Deck.Shuffled(43));
    }

    [Fact]
    public void Deck_text_round_trips_and_deal_takes_from_the_end()
    {
        var deck = Deck.Shuffled(7);
        string text = Deck.ToText(deck);
        Assert.Equal(39, text.Count(c => c == ','));
        var parsed = Deck.Parse(text);
        Assert.Equal(deck, parsed);

        var hand = new List<string>();
        Deck.Deal(parsed, hand, 10);
        // The last code is the top card, so the hand receives deck[39] first and deck[30] last.
        Assert.Equal(deck.AsEnumerable().Reverse().Take(10), hand);
        Assert.Equal(30, parsed.Count);
        // Only 30 cards remain after the deal, so asking for 31 must throw.
        Assert.Throws<InvalidOperationException>(() => Deck.Deal(parsed, hand, 31));
    }

    public static TheoryData<string?> BadDeckTexts()
    {
        var full = Deck.GenerateDeck();
        // After the null and empty texts, each entry spoils a full deck in one way: a card
        // missing, a trailing comma, a repeated card, a value out of range, a space after the
        // commas, another separator.
        return new TheoryData<string?>
        {
            null,
            "",
            string.Join(",", full.Take(39)),
            string.Join(",", full) + ",",
            string.Join(",", full.Take(39).Append("01_basto")),
            string.Join(",", full.Take(39).Append("11_basto")),
            string.Join(", ", full),
            string.Join(";", full),
        };
    }

    [Theory]
    [MemberData(nameof(BadDeckTexts))]
    public void Deck_text_that_is_not_40_distinct_codes_is_refused(string? text)
    {
        Assert.False(Deck.TryParse(text, out var deck, out var error));
        Assert.Null(deck);
        Assert.False(string.IsNullOrWhiteSpace(error));
        Assert.DoesNotContain('\n', error);
    }
}
