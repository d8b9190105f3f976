/*
 * Tests the text form of a move check's answer and the reckoning of whose turn a play is. The text
 * is an optional numbered head, the move, then "#" and the chat lines joined by "*". Format writes
 * it, TryParse reads it back and Plain drops the numbers, while TurnOrder turns play numbers into
 * chairs.
 */
using Scopa.Cards.Protocol;

namespace Scopa.Cards.Tests;

/// <summary>The move check's answer as the server writes it and a device reads it, numbered or plain.</summary>
public sealed class CheckAnswerTests
{
    /// <summary>
    /// A numbered head is "number;chair;" before the move, but a timeout keeps only its chair and
    /// an empty move has no head. With no move and only empty chat lines the text is empty.
    /// </summary>
    [Theory]
    // move, chat, numbered, number, chair → text
    [InlineData("07_denar,07_coppe", "ciao|", false, 3, 2, "07_denar,07_coppe#ciao*")]
    [InlineData("07_denar,07_coppe", "ciao|", true, 3, 2, "3;2;07_denar,07_coppe#ciao*")]
    [InlineData("timeout", "|", true, 0, 1, "timeout;1#*")]
    [InlineData("timeout", "|", false, 0, 1, "timeout#*")]
    [InlineData("", "|||", true, 0, 0, "")]
    [InlineData("", "|b||", true, 0, 0, "#*b**")]
    public void Written_and_read_back_alike(string move, string chat, bool numbered, int number, int chair, string text)
    {
        var lines = chat.Split('|');
        Assert.Equal(text, CheckAnswer.Format(move, lines, numbered, number, chair));
        var read = CheckAnswer.TryParse(text, lines.Length);
        Assert.NotNull(read);
        Assert.Equal(move, read.Move);
        // Without a head both numbers read as 0; a timeout gives back its chair with number 0.
        Assert.Equal(numbered && move.Length > 0 ? (move == "timeout" ? 0 : number, chair) : (0, 0), (read.Number, read.Chair));
        // An empty text has no chat part, so there are no lines to compare.
        if (text.Length > 0) Assert.Equal(lines, read.Chat);
    }

    /// <summary>
    /// TryParse refuses by returning null, which ?.Move passes on as the expected null. Number 41
    /// is one past the last of forty plays.
    /// </summary>
    [Theory]
    // A chat part with fewer lines than players is malformed; a third "#" piece drops the chat, not the move.
    [InlineData("05_spade#a", 2, null)]
    [InlineData("05_spade#a*b#c", 2, "05_spade")]
    [InlineData("05_spade#a*b*c", 4, null)]
    // Numbered heads that do not read.
    [InlineData("41;1;05_spade#*", 2, null)]
    [InlineData("3;9;05_spade#*", 2, null)]
    [InlineData("x;1;05_spade#*", 2, null)]
    [InlineData("timeout;0#*", 2, null)]
    [InlineData("3;1;#*", 2, null)]
    public void Malformed_answers_are_refused_whole(string text, int players, string? move) =>
        Assert.Equal(move, CheckAnswer.TryParse(text, players)?.Move);

    [Fact]
    public void The_plain_form_is_what_a_client_that_asks_no_numbers_gets()
    {
        // Plain cuts off "12;2;" and leaves the rest as it stands, the trailing comma included.
        var read = CheckAnswer.TryParse("12;2;09_basto,04_coppe,05_denar,#a*b", 2)!;
        Assert.Equal("09_basto,04_coppe,05_denar,#a*b", read.Plain());
        Assert.Equal("#a*b", read.Plain(withMove: false));
        Assert.Equal("", CheckAnswer.TryParse("3;1;05_spade", 2)!.Plain(withMove: false));
    }

    [Theory]
    [InlineData(2, 2, new[] { 2, 1, 2, 1 })]
    [InlineData(4, 3, new[] { 3, 4, 1, 2, 3 })]
    public void Plays_go_round_the_chairs_from_the_leader(int players, int lead, int[] chairs)
    {
        for (int n = 1; n <= chairs.Length; n++) Assert.Equal(chairs[n - 1], TurnOrder.ChairOfPlay(players, lead, n));
        Assert.Equal(0, TurnOrder.ChairOfPlay(players, lead, 41));
        // ChairToPlay takes the count of plays already made: after forty, no chair is next.
        Assert.Equal(0, TurnOrder.ChairToPlay(players, lead, 40));
        // With four players and five plays made, chairs[^4] is chair 4, whose latest play is 5 - 4
        // + 1 = 2.
        Assert.Equal(chairs.Length - players + 1, TurnOrder.LatestPlayOf(players, lead, chairs[^players], chairs.Length));
        Assert.Equal(0, TurnOrder.LatestPlayOf(players, lead, chairs[1], 1));
    }
}
