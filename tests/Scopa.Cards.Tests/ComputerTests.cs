using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class ComputerTests
{
    private static List<string> T(string codes) => codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).ToList();

    [Theory]
    // table, hand, played card, rule, captured cards
    [InlineData("04_spade 07_denar", "07_coppe 03_basto", "07_coppe", ComputerRule.Settebello, "07_denar")]
    [InlineData("07_denar 03_coppe 04_basto", "07_spade", "07_spade", ComputerRule.Settebello, "07_denar")]
    [InlineData("09_coppe 07_denar 02_spade", "09_basto", "09_basto", ComputerRule.Settebello, "09_coppe")]
    [InlineData("05_basto 02_spade 03_coppe", "10_coppe 10_denar", "10_denar", ComputerRule.Diecibello, "05_basto 02_spade 03_coppe")]
    [InlineData("01_basto 02_spade 06_coppe", "03_coppe 09_spade", "09_spade", ComputerRule.Longest, "01_basto 02_spade 06_coppe")]
    [InlineData("01_basto 02_spade 06_coppe", "09_spade 03_coppe", "09_spade", ComputerRule.Longest, "01_basto 02_spade 06_coppe")]
    [InlineData("01_basto 04_spade 06_coppe", "05_coppe 07_spade", "05_coppe", ComputerRule.Longest, "01_basto 04_spade")]
    [InlineData("08_basto 09_spade", "01_coppe 02_spade 03_basto", "01_coppe", ComputerRule.Discard, "")]
    [InlineData("", "05_coppe 07_denar", "05_coppe", ComputerRule.Discard, "")]
    // the settebello in hand is played when it can capture, with its last subset in mask order
    [InlineData("03_basto 04_spade 01_coppe 02_basto", "07_denar 10_coppe", "07_denar", ComputerRule.Settebello, "04_spade 01_coppe 02_basto")]
    // the diecibello in hand likewise takes its last subset in mask order, not the longest nor the first
    [InlineData("01_basto 02_spade 03_coppe 04_basto 06_spade", "10_coppe 10_denar", "10_denar", ComputerRule.Diecibello, "04_basto 06_spade")]
    // the settebello beats the diecibello; both rules look at the last qualifying card in hand order
    [InlineData("07_denar 03_spade", "10_denar 07_spade", "07_spade", ComputerRule.Settebello, "07_denar")]
    [InlineData("01_coppe 06_spade 03_basto 04_coppe", "07_coppe 07_denar", "07_denar", ComputerRule.Settebello, "03_basto 04_coppe")]
    public void Computer_prefers_settebello_then_diecibello_then_the_longest_capture(string table, string hand, string card, ComputerRule rule, string taken)
    {
        var tableCards = T(table);
        var handCards = T(hand);
        var choice = Computer.Choose(handCards, tableCards);
        Assert.Equal(card, handCards[choice.HandIndex]);
        Assert.Equal(rule, choice.Rule);
        Assert.Equal(T(taken), Captures.Taken(choice.Capture, tableCards));
        Assert.True(PlayCheck.IsLegal(card, tableCards, choice.Capture));
    }

    [Fact]
    public void Settebello_choice_takes_the_last_qualifying_subset_in_mask_order()
    {
        // 8 = 1+07_denar (mask 0b0011) or 07_denar+1 of coppe (mask 0b0110); no 8 on the table
        var table = T("01_basto 07_denar 01_coppe 05_spade 03_coppe");
        var choice = Computer.Choose(T("08_spade"), table);
        Assert.Equal(ComputerRule.Settebello, choice.Rule);
        Assert.Equal(["07_denar", "01_coppe"], Captures.Taken(choice.Capture, table));
    }

    [Fact]
    public void An_empty_hand_is_refused() =>
        Assert.Throws<ArgumentException>(() => Computer.Choose([], T("01_basto")));
}
