/*
 * Checks the rules of a match by playing whole games from known decks: dealing order, turns,
 * sweeps, refused plays, last cards and points. Most tests start a ScopaMatch, call PlayComputer
 * until IsOver, then TakeLastCards and Score, which is the order the match needs. Two tests run a
 * second model in step with it, the RefereedMatch in chairs and the LeanMatch in bytes and bit
 * masks, and compare after each play, so a rule changed in one model alone shows up here.
 */
using System.Numerics;
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class MatchTests
{
    /// <summary>A deck whose hands, in the order they are dealt, are the given cards: the deck text is the reverse.</summary>
    internal static List<string> DeckDealing(IEnumerable<string> cardsInDealOrder)
    {
        // Cards are dealt from the end of the deck, hence the reversal. ToList makes a copy, so
        // reversing in place leaves the caller's sequence alone.
        var deck = cardsInDealOrder.ToList();
        deck.Reverse();
        return deck;
    }

    private static IEnumerable<string> Suit(string suit) => Deck.valori.Select(v => v + "_" + suit);

    [Fact]
    public void Equal_card_sweeps_count_on_every_capture_but_the_last_play()
    {
        // sud leads with 01..10 of basto; nord holds 01..10 of coppe; second deal: nord first (spade), sud (denar).
        var deck = DeckDealing(Suit("basto").Concat(Suit("coppe")).Concat(Suit("spade")).Concat(Suit("denar")));
        var match = ScopaMatch.Start(deck, 2, Seats.Sud);
        var plays = new List<PlayRecord>();
        while (!match.IsOver) plays.Add(match.PlayComputer());

        Assert.Equal(40, plays.Count);
        Assert.Equal(2, match.Deals);
        // first deal: sud discards its first card, nord takes it with the card of the same value
        Assert.Equal("01_basto", plays[0].MoveString);
        Assert.Equal("01_coppe,01_basto", plays[1].MoveString);
        Assert.True(plays[1].Sweep);
        // second deal: sud still leads, holding the denari, nord the spade
        Assert.Equal((Seats.Sud, "01_denar"), (plays[20].Seat, plays[20].MoveString));
        Assert.Equal((Seats.Nord, "01_spade,01_denar"), (plays[21].Seat, plays[21].MoveString));
        // the fortieth card sweeps the table but is the last play: no sweep
        Assert.Equal("10_spade,10_denar", plays[39].MoveString);
        Assert.True(plays[39].LastPlay);
        Assert.False(plays[39].Sweep);
        // Nord captures with each of its 20 cards and empties the table each time; the last play
        // does not count, which leaves 19.
        Assert.Equal(19, match.OtherSweeps);
        Assert.Single(plays, p => p.LastPlay);

        var (seat, rest) = match.TakeLastCards();
        // The table is already empty, yet the last taker is still named, with no cards.
        Assert.Equal((Seats.Nord, 0), (seat, rest.Count));
        var score = match.Score();
        // Nord's pile holds all forty cards: 19 points for sweeps and 5 for the cards make 24.
        Assert.Equal((0, 24, Outcome.Lost), (score.Sud.Total, score.Other.Total, score.Outcome));
    }

    [Fact]
    public void Second_deal_goes_first_to_the_seat_that_played_last()
    {
        var deck = Deck.Shuffled(5);
        var match = ScopaMatch.Start(deck, 2, Seats.Nord);
        // nord led: nord got deck[39..30], sud deck[29..20]
        Assert.Equal(deck.Skip(30).Reverse(), match.Hand(Seats.Nord));
        Assert.Equal(deck.Skip(20).Take(10).Reverse(), match.Hand(Seats.Sud));
        // Twenty plays use up both hands of ten, and the twentieth play itself deals again, so no
        // separate call is needed.
        for (int i = 0; i < 20; i++) match.PlayComputer();
        Assert.Equal(2, match.Deals);
        // sud played the twentieth card: it receives deck[19..10], nord deck[9..0], and nord leads again
        Assert.Equal(deck.Skip(10).Take(10).Reverse(), match.Hand(Seats.Sud));
        Assert.Equal(deck.Take(10).Reverse(), match.Hand(Seats.Nord));
        Assert.Equal(Seats.Nord, match.ActiveSeat);
    }

    [Fact]
    public void Four_seat_deal_goes_est_sud_ovest_nord_and_turns_go_round()
    {
        var deck = Deck.Shuffled(8);
        var match = ScopaMatch.Start(deck, 4, Seats.Ovest);
        Assert.Equal(deck.Skip(30).Reverse(), match.Hand(Seats.Est));
        Assert.Equal(deck.Skip(20).Take(10).Reverse(), match.Hand(Seats.Sud));
        Assert.Equal(deck.Skip(10).Take(10).Reverse(), match.Hand(Seats.Ovest));
        Assert.Equal(deck.Take(10).Reverse(), match.Hand(Seats.Nord));
        var seats = new List<int>();
        while (!match.IsOver) seats.Add(match.PlayComputer().Seat);
        // Seats are numbered 1 to 4 and the turn wraps after 4. Starting from Ovest, the formula
        // gives 2, 3, 4, 1 and repeats: for i = 3, 3 + 2 is over 4, so it yields 3 - 2 = 1.
        Assert.Equal(Enumerable.Range(0, 40).Select(i => i % 4 + 2 > 4 ? i % 4 - 2 : i % 4 + 2), seats);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Online_four_player_match_deals_in_chair_order_as_the_referee_does(int sudChair)
    {
        var deck = Deck.Shuffled(20 + sudChair);
        string text = Deck.ToText(deck);
        var referee = RefereedMatch.Start(text, 4, 3);
        var match = new ScopaMatch(4, sudChair, dealInChairOrder: true);
        // Begin wants a seat, while the referee was given chair 3, so the chair is converted
        // first.
        match.Begin(deck, match.SeatOf(3));
        for (int chair = 1; chair <= 4; chair++)
        {
            Assert.Equal(chair, match.ChairOf(match.SeatOf(chair)));
            Assert.Equal(referee.Hand(chair), match.Hand(match.SeatOf(chair)));
        }
        // Every play the referee takes is the play the device's match makes, chair by chair, to the end.
        while (!referee.IsOver)
        {
            int chair = referee.TurnChair;
            Assert.Equal(chair, match.ChairOf(match.ActiveSeat));
            var play = match.PlayComputer();
            Assert.Equal(PlayVerdict.Ok, referee.Play(chair, play.MoveString, out var record));
            Assert.Equal((record!.Sweep, record.LastPlay), (play.Sweep, play.LastPlay));
            // Zero means that nobody plays next in both models. It is no seat, so it is compared
            // directly and not passed to ChairOf.
            Assert.Equal(play.NextSeat == 0 ? 0 : match.ChairOf(play.NextSeat), referee.TurnChair);
        }
        Assert.True(match.IsOver);
        var (one, two) = referee.FinalPoints();
        match.TakeLastCards();
        var score = match.Score();
        // The referee's points are ordered by chair, with chair 1's side first, while the score is
        // ordered by Sud's side. The pair is swapped when chair 1 sits on the other side.
        bool chairOneOnSud = match.SideOf(match.SeatOf(1)) == Seats.SudSide;
        Assert.Equal((one, two), chairOneOnSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total));
    }

    [Fact]
    public void Each_play_names_the_next_seat_and_the_play_that_dealt_again()
    {
        var match = ScopaMatch.Start(Deck.Shuffled(9), 2, Seats.Nord);
        var plays = new List<PlayRecord>();
        while (!match.IsOver) plays.Add(match.PlayComputer());
        // Index 19 is the twentieth play, the one that empties both hands while stock remains. At
        // index 39 the stock is gone, so no deal follows.
        Assert.Equal([19], plays.Select((p, i) => (p, i)).Where(x => x.p.NewDeal).Select(x => x.i));
        for (int i = 0; i < 39; i++) Assert.Equal(plays[i + 1].Seat, plays[i].NextSeat);
        Assert.Equal(0, plays[39].NextSeat);
        Assert.Equal(plays, match.Plays);
    }

    [Theory]
    [InlineData(0, false, true)]
    [InlineData(0, true, false)]
    [InlineData(1, false, false)]
    public void A_sweep_empties_the_table_before_the_last_play(int left, bool last, bool sweep) =>
        Assert.Equal(sweep, TurnRules.IsSweep(left, last));

    /// <summary>
    /// The arguments are the cards still in hands and those in the stock: empty hands lead to a
    /// deal if stock remains, otherwise to the end.
    /// </summary>
    [Theory]
    [InlineData(3, 20, TurnStep.Next)]
    [InlineData(0, 20, TurnStep.Deal)]
    [InlineData(0, 0, TurnStep.Over)]
    public void After_a_play_the_turn_passes_a_new_deal_comes_or_the_match_ends(int inHands, int stock, TurnStep step) =>
        Assert.Equal(step, TurnRules.AfterPlay(inHands, stock));

    [Fact]
    public void Last_cards_are_taken_once_and_only_at_the_end()
    {
        var match = ScopaMatch.Start(Deck.Shuffled(1), 2, Seats.Sud);
        // Before the match is over the call must throw, or cards still in play could be taken.
        Assert.Throws<InvalidOperationException>(() => match.TakeLastCards());
        while (!match.IsOver) match.PlayComputer();
        var (seat, rest) = match.TakeLastCards();
        Assert.NotEqual(0, seat);
        Assert.Empty(match.Table);
        Assert.Equal(40, match.SudPile.Count + match.OtherPile.Count);
        Assert.Throws<InvalidOperationException>(() => match.TakeLastCards());
        Assert.Throws<InvalidOperationException>(() => match.PlayComputer());
    }

    [Fact]
    public void Illegal_plays_are_refused()
    {
        var deck = DeckDealing(Suit("basto").Concat(Suit("coppe")).Concat(Suit("spade")).Concat(Suit("denar")));
        var match = ScopaMatch.Start(deck, 2, Seats.Sud);
        match.PlayComputer(); // 01_basto on the table
        // nord's 01_coppe must take the ace: a discard is refused, and so is a capture of a card that is not there
        Assert.Throws<ArgumentException>(() => match.Play(0, Capture.None));
        // The capture's number is a bit mask of table positions: 0b10 means the second card, but
        // only position 0 is filled.
        Assert.Throws<ArgumentException>(() => match.Play(0, new Capture(CaptureKind.EqualCard, 0b10)));
        // A hand of ten has indexes 0 to 9, so 10 is just past the end.
        Assert.Throws<ArgumentException>(() => match.Play(10, Capture.None));
        // Index 0 still plays 01_coppe because the refused calls changed nothing. Mask 1 takes the
        // card at position 0, which empties the table and counts as a sweep.
        match.Play(0, new Capture(CaptureKind.EqualCard, 1));
        Assert.Equal(1, match.OtherSweeps);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Lean_model_and_list_model_play_the_same_matches(int players)
    {
        // One instance serves all 400 matches, so Start must clear everything left by the match
        // before.
        var lean = new LeanMatch();
        var deckBytes = new byte[40];
        for (int seed = 0; seed < 400; seed++)
        {
            var deck = Deck.Shuffled(seed);
            // Two players use seats 1 and 3, chosen by even or odd seed; four players rotate
            // through 1 to 4, so seed 6 gives seat 3.
            int leader = players == 2 ? (seed % 2 == 0 ? 1 : 3) : seed % 4 + 1;
            for (int i = 0; i < 40; i++) deckBytes[i] = (byte)CardCode.ToIndex(deck[i]);
            var match = ScopaMatch.Start(deck, players, leader);
            lean.Start(deckBytes, players, leader);
            while (!match.IsOver)
            {
                var a = match.PlayComputer();
                // The lean model is not told the other's move. It chooses for itself, so both must
                // rank plays and break ties alike.
                var b = lean.PlayGreedy();
                Assert.Equal(a.Seat, b.Seat);
                Assert.Equal(a.Card, CardCode.FromIndex(b.Card));
                Assert.Equal(a.Capture.Kind, b.Kind);
                // Comparing masks ignores the order in which the taken cards are listed.
                Assert.Equal(Scoring.Mask(a.Taken), b.TakenCards);
                Assert.Equal((a.Sweep, a.LastPlay), (b.Sweep, b.LastPlay));
                Assert.Equal(40, lean.CardsAccountedFor());
            }
            Assert.True(lean.IsOver);
            var (seat, rest) = match.TakeLastCards();
            Assert.Equal(seat, lean.LastTakerSeat);
            Assert.Equal(Scoring.Mask(rest), lean.TakeLastCards());
            Assert.Equal(match.Score(), lean.Score());
            Assert.Equal(40, BitOperations.PopCount(lean.SudPile | lean.OtherPile));
            // The union of forty bits shows that no card is missing; this shows that none lies in
            // both piles.
            Assert.Equal(0UL, lean.SudPile & lean.OtherPile);
        }
    }

    [Fact]
    public void Lean_model_refuses_a_deck_that_is_not_every_card_once()
    {
        var lean = new LeanMatch();
        var deck = new byte[40];
        // A new array is all zeros, which is card 0 forty times.
        Assert.Throws<ArgumentException>(() => lean.Start(deck, 2, 1));
        for (int i = 0; i < 40; i++) deck[i] = (byte)i;
        // The deck is now valid, so only the leader can be at fault: seat 2 does not exist with
        // two players. ThrowsAny also accepts types derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => lean.Start(deck, 2, 2));
        // Skipping the first byte leaves 39 cards, which tests the length.
        Assert.Throws<ArgumentException>(() => lean.Start(deck.AsSpan(1), 2, 1));
    }
}
