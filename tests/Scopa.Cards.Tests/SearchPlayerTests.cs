/*
 * Tests the computer player and the rules beneath it: which captures a played value allows, how
 * the search fares against greedy play, and what a set-up position must contain. Cards are byte
 * indexes 0-39, made from names by B. LeanMatch holds the state of play; SearchPlayer.Choose gets
 * the match and returns a hand index with a capture, which Apply then plays. Seeds are fixed for
 * the decks and for the search.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class SearchPlayerTests
{
    /// <summary>
    /// Removing empty entries turns an empty string into an empty table instead of passing an empty
    /// name to ToIndex.
    /// </summary>
    private static byte[] B(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (byte)CardCode.ToIndex(c)).ToArray();

    [Theory]
    // table, played value, expected captures as position masks (0: discard)
    [InlineData("07_basto 03_spade 04_basto", 7, new ulong[] { 0b001 })]
    [InlineData("02_basto 05_coppe 03_spade 04_basto", 7, new ulong[] { 0b0011, 0b1100 })]
    [InlineData("01_basto 02_coppe 05_spade 04_basto", 7, new ulong[] { 0b0110, 0b1011 })]
    [InlineData("08_basto 09_coppe", 7, new ulong[] { 0 })]
    [InlineData("", 1, new ulong[] { 0 })]
    public void Legal_captures_force_the_equal_card_and_list_every_sum(string table, int value, ulong[] masks)
    {
        Span<Capture> found = stackalloc Capture[16];
        int n = LegalCaptures.Find(value, B(table), found);
        // Bit k stands for the card at table position k, and the order of the captures counts
        // here. With 1, 2, 5, 4 on the table a 7 takes 2+5 (0b0110), then 1+2+4 (0b1011).
        Assert.Equal(masks, found[..n].ToArray().Select(c => c.Positions));
        Assert.All(found[..n].ToArray(), c => Assert.Equal(c.Positions == 0, c.Kind == CaptureKind.Discard));
    }

    [Fact]
    public void Search_plays_only_legal_moves_and_beats_greedy()
    {
        var search = new SearchPlayer(samples: 6, seed: 3);
        var match = new LeanMatch();
        int won = 0, lost = 0;
        for (int seed = 0; seed < 40; seed++)
        {
            var deck = Deck.Shuffled(1000 + seed).Select(c => (byte)CardCode.ToIndex(c)).ToArray();
            match.Start(deck, 2, seed % 2 == 0 ? Seats.Sud : Seats.Nord);
            while (!match.IsOver)
            {
                if (match.ActiveSeat == Seats.Sud)
                {
                    // Hand and table are copied before the choice, so legality is judged on the
                    // position the search was given.
                    var hand = match.Hand(Seats.Sud).ToArray();
                    var table = match.Table.ToArray();
                    var (index, capture) = search.Choose(match);
                    Assert.True(PlayCheck.IsLegal(CardCode.ValueOf(hand[index]), table, capture));
                    match.Apply(index, capture);
                }
                else match.PlayGreedy();
            }
            match.TakeLastCards();
            var outcome = match.Score().Outcome;
            if (outcome == Outcome.Won) won++;
            if (outcome == Outcome.Lost) lost++;
        }
        // Draws count for neither side and the comparison is strict: 21 won and 10 lost passes, 20
        // and 10 does not.
        Assert.True(won > 2 * lost, $"won {won}, lost {lost}");
    }

    [Fact]
    public void Search_does_not_look_at_hidden_cards()
    {
        // the same visible position (sud's hand, table, empty piles) with the hidden cards placed differently
        var sud = B("07_coppe 03_basto 10_spade 01_denar 05_coppe 02_spade 09_basto 04_denar 06_coppe 08_spade");
        var table = new byte[0];
        var hidden = Enumerable.Range(0, 40).Select(i => (byte)i).Where(c => !sud.Contains(c)).ToArray();
        // Nord gets the first ten of the 30 hidden cards and the stock the other twenty, so
        // reversing them gives nord ten entirely different cards.
        var shuffled = hidden.Reverse().ToArray();

        (int, Capture) ChooseWith(byte[] others)
        {
            var match = new LeanMatch();
            match.SetPosition(2, Seats.Sud, others[10..], sud, [], others[..10], [], table, 0, 0, 0, 0, 0);
            // Each call makes a new player with the same seed, so that both searches start from
            // the same random state and only the hidden cards differ.
            return new SearchPlayer(samples: 8, seed: 5).Choose(match);
        }

        Assert.Equal(ChooseWith(hidden), ChooseWith(shuffled));
    }

    [Fact]
    public void A_position_must_hold_every_card_once()
    {
        var match = new LeanMatch();
        var all = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        // Index 39 is left out, so only 39 cards are present.
        Assert.Throws<ArgumentException>(() => match.SetPosition(2, 1, all[20..39], all[..10], [], all[10..20], [], [], 0, 0, 0, 0, 0));
        // All 40 cards are here; what is refused is the 1 in the first of the trailing numbers.
        Assert.Throws<ArgumentException>(() => match.SetPosition(2, 1, all[20..], all[..10], [], all[10..20], [], [], 1, 0, 0, 0, 0));
        // Seat 2 is not in use with two players. ThrowsAny also accepts types derived from
        // ArgumentException, which Throws does not.
        Assert.ThrowsAny<ArgumentException>(() => match.SetPosition(2, 2, all[20..], all[..10], [], all[10..20], [], [], 0, 0, 0, 0, 0));
        // a stock of 19 cannot deal the next hands
        Assert.Throws<ArgumentException>(() => match.SetPosition(2, 1, all[21..], all[..10], [], all[10..20], all[20..21], [], 0, 0, 0, 0, 0));
        Assert.Throws<ArgumentException>(() => match.SetPosition(2, 1, all[21..], all[..10], [], all[10..20], [], all[20..21], 0, 0, 0, 0, 0));
        match.SetPosition(2, 1, all[20..], all[..10], [], all[10..20], [], [], 0, 0, 0, 0, 0);
        Assert.Equal(20, match.DeckCount);
    }
}
