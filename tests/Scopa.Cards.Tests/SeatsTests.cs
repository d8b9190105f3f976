/*
 * Pins the rules that depend on seat numbers: turn order, sides, who leads, the online deal order
 * and when a play is the last one. Seats are 1 sud, 2 ovest, 3 nord and 4 est. Two players sit at
 * 1 and 3, which makes nord the opponent there and the partner at a table of four.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class SeatsTests
{
    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(2, 3, 1)]
    [InlineData(4, 1, 2)]
    [InlineData(4, 2, 3)]
    [InlineData(4, 3, 4)]
    [InlineData(4, 4, 1)]
    public void Turns_go_round_the_table(int players, int seat, int next) =>
        Assert.Equal(next, Seats.Next(seat, players));

    [Theory]
    [InlineData(2, 1, Seats.SudSide)]
    [InlineData(2, 3, Seats.OtherSide)]
    [InlineData(4, 1, Seats.SudSide)]
    [InlineData(4, 3, Seats.SudSide)]
    [InlineData(4, 2, Seats.OtherSide)]
    [InlineData(4, 4, Seats.OtherSide)]
    public void Nord_is_the_opponent_with_two_players_and_the_partner_with_four(int players, int seat, int side) =>
        Assert.Equal(side, Seats.SideOf(seat, players));

    /// <summary>
    /// The second card must be strictly lower for nord to lead, so equal values leave the lead with
    /// sud.
    /// </summary>
    [Theory]
    [InlineData("05_coppe", "03_basto", Seats.Nord)]
    [InlineData("03_coppe", "05_basto", Seats.Sud)]
    [InlineData("05_coppe", "05_basto", Seats.Sud)]
    public void Dealer_choice_gives_nord_the_lead_only_when_the_second_card_is_lower(string first, string second, int leader) =>
        Assert.Equal(leader, Seats.DealerChoice(first, second));

    /// <summary>
    /// Seat 1 stands at the given position in the result and the others follow in a circle:
    /// position 3 gives 3, 4, 1, 2, with sud third.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 1, 2, 3, 4 })]
    [InlineData(2, new[] { 4, 1, 2, 3 })]
    [InlineData(3, new[] { 3, 4, 1, 2 })]
    [InlineData(4, new[] { 2, 3, 4, 1 })]
    public void Online_four_player_deal_follows_chair_order(int position, int[] seats) =>
        Assert.Equal(seats, Seats.OnlineFourPlayerDealOrder(position));

    /// <summary>
    /// After the deck count come sud, nord and the expected answer; ovest and est are last and
    /// default to 0, so the two-player rows omit them.
    /// </summary>
    [Theory]
    // two players: the hand counts are by seat 1..4 after the card left its hand
    [InlineData(2, Seats.OtherSide, 0, 0, 0, true)]
    [InlineData(2, Seats.SudSide, 0, 0, 1, false)]   // sud led and plays the 39th card
    [InlineData(2, Seats.SudSide, 0, 0, 0, true)]
    [InlineData(2, Seats.SudSide, 2, 0, 0, false)]   // cards still in the deck
    // four players: sud, ovest, nord, est hand counts
    [InlineData(4, Seats.OtherSide, 0, 0, 0, true, 0, 0)]
    [InlineData(4, Seats.SudSide, 0, 0, 0, false, 0, 1)] // nord plays the 39th card, est still holds one
    [InlineData(4, Seats.SudSide, 0, 0, 0, true, 0, 0)]
    [InlineData(4, Seats.OtherSide, 0, 0, 1, false, 0, 1)] // ovest plays while nord still holds one
    public void Last_play_is_recognised_from_deck_and_hands(int players, int side, int deck, int sud, int nord, bool last, int ovest = 0, int est = 0)
    {
        // The leading 0 fills slot 0, so that a hand count is found by its seat number.
        Span<int> hands = [0, sud, ovest, nord, est];
        Assert.Equal(last, Seats.IsLastPlay(players, side, deck, hands));
    }

    [Fact]
    public void Seat_words_and_bad_seats()
    {
        Assert.Equal(["sud", "ovest", "nord", "est"], Enumerable.Range(1, 4).Select(Seats.Word));
        Assert.Throws<ArgumentOutOfRangeException>(() => Seats.Word(0));
        // Seat 2 is unused with two players. On the next line the seat is valid, so it is the
        // player count of 3 that is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => Seats.Next(2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => Seats.SideOf(1, 3));
    }
}
