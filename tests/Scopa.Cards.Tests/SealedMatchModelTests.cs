using Scopa.Cards.Protocol;

namespace Scopa.Cards.Tests;

/// <summary>
/// The match model of a sealed match, fed the way a device is: the server's view at the start, the plays as told,
/// the own hand of a new deal, and the deck revealed at the end. A referee on the whole deck stands for the server.
/// </summary>
public sealed class SealedMatchModelTests
{
    /// <summary>A referee on a playable shuffled deck, with the deck's text.</summary>
    private static (RefereedMatch Referee, string Deck) Server(int players, int first, int seed)
    {
        for (; ; seed++)
        {
            string deck = Deck.ToText(Deck.Shuffled(seed));
            try { return (RefereedMatch.Start(deck, players, first), deck); }
            catch (ArgumentException) { }
        }
    }

    /// <summary>The view the server gives chair <paramref name="chair"/> now.</summary>
    private const string Salt = "pepper";

    private static SealedView ViewOf(RefereedMatch r, int chair, int plays, string deck = "") =>
        new(r.Players, chair, [.. r.Hand(chair)], [.. r.Table], r.FirstChair, r.TurnChair, DeckProof.Commitment(Salt, deck), r.Deals, plays,
            [.. Enumerable.Range(1, r.Players).Select(c => r.Hand(c).Count)]);

    /// <summary>The real card codes a device's model holds where it may not look: the other seats' hands and the stock.</summary>
    private static List<string> Peeked(ScopaMatch m) =>
        [.. Enumerable.Range(1, 4).Where(s => s != Seats.Sud).SelectMany(m.Hand).Concat(m.Deck).Where(c => !ScopaMatch.IsHidden(c))];

    /// <summary>
    /// Plays a whole match on the referee with every chair's device following it; after every play each model must
    /// hold no other seat's card, count every hand as the referee does, and show the same table.
    /// </summary>
    private static (ScopaMatch[] Devices, string Deck, RefereedMatch Referee) PlayOut(int players, int first, int seed)
    {
        var (referee, deck) = Server(players, first, seed);
        var devices = new ScopaMatch[players + 1];
        for (int c = 1; c <= players; c++) devices[c] = ScopaMatch.FromSealedView(ViewOf(referee, c, 0, deck));
        int plays = 0;
        while (!referee.IsOver)
        {
            int chair = referee.TurnChair;
            var choice = Computer.Choose(referee.Hand(chair), referee.Table);
            string move = Captures.MoveString(referee.Hand(chair)[choice.HandIndex], choice.Capture, referee.Table);
            Assert.Equal(PlayVerdict.Ok, referee.Play(chair, move, out _));
            plays++;
            for (int c = 1; c <= players; c++)
            {
                var m = devices[c];
                var told = m.PlayTold(m.SeatOf(chair), move);
                Assert.NotNull(told);
                if (told.NewDeal) Assert.True(m.LearnHand(Seats.Sud, referee.Hand(c)));
                Assert.Empty(Peeked(m));
                Assert.Equal(referee.Table, m.Table);
                for (int other = 1; other <= players; other++) Assert.Equal(referee.Hand(other).Count, m.Hand(m.SeatOf(other)).Count);
                Assert.Equal(referee.Hand(c), m.Hand(Seats.Sud));
                Assert.Equal(referee.TurnChair, m.IsOver ? 0 : m.ChairOf(m.ActiveSeat));
            }
        }
        Assert.Equal(TurnOrder.PlaysPerMatch, plays);
        return (devices, deck, referee);
    }

    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(2, 2, 8)]
    [InlineData(4, 1, 5)]
    [InlineData(4, 3, 21)]
    public void Devices_follow_a_whole_sealed_match_without_ever_holding_another_seat_s_card(int players, int first, int seed)
    {
        var (devices, deck, referee) = PlayOut(players, first, seed);
        var (odd, even) = referee.FinalPoints();
        for (int c = 1; c <= players; c++)
        {
            var m = devices[c];
            Assert.True(m.IsOver);
            Assert.True(m.RevealMatches(deck));
            m.TakeLastCards();
            var score = m.Score();
            bool oddOnSud = m.SideOf(m.SeatOf(1)) == Seats.SudSide;
            Assert.Equal((odd, even), oddOnSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total));
        }
    }

    [Theory]
    // players, chair, first: the other hands and the stock are counted as hidden cards.
    [InlineData(2, 1, 1)]
    [InlineData(2, 2, 1)]
    [InlineData(4, 3, 2)]
    public void The_start_holds_the_own_hand_and_counts_the_rest_as_backs(int players, int chair, int first)
    {
        var (referee, _) = Server(players, first, 11);
        int stock = 40 - referee.Table.Count - Enumerable.Range(1, players).Sum(c => referee.Hand(c).Count);
        Assert.Equal(players == 2 ? 20 : 0, stock);
        var m = ScopaMatch.FromSealedView(ViewOf(referee, chair, 0));
        Assert.True(m.IsSealed);
        Assert.Equal(referee.Hand(chair), m.Hand(Seats.Sud));
        Assert.Equal(stock, m.Deck.Count);
        Assert.All(m.Deck, c => Assert.True(ScopaMatch.IsHidden(c)));
        for (int other = 1; other <= players; other++)
            if (other != chair) Assert.Equal(referee.Hand(other).Count, m.HiddenIn(m.SeatOf(other)));
        Assert.Equal(first, m.ChairOf(m.ActiveSeat));
        Assert.Equal(40, m.CardsInHands + m.Deck.Count + m.Table.Count);
        // A view of a match already under way, or one whose own hand disagrees with its count, starts nothing.
        Assert.Throws<ArgumentException>(() => ScopaMatch.FromSealedView(ViewOf(referee, chair, 3)));
        var bad = ViewOf(referee, chair, 0);
        Assert.Throws<ArgumentException>(() => ScopaMatch.FromSealedView(bad with { Hand = bad.Hand.Skip(1).ToList() }));
    }

    public enum Told { Fits, NotItsTurn, CardSeen, NotOnTable }

    [Theory]
    [InlineData(Told.Fits)]
    [InlineData(Told.NotItsTurn)]
    [InlineData(Told.CardSeen)]
    [InlineData(Told.NotOnTable)]
    public void A_told_play_of_an_unknown_card_is_applied_only_when_it_fits(Told kind)
    {
        // Chair 2 watches chair 1 lead in the two-player game.
        var (referee, _) = Server(2, 1, 17);
        var m = ScopaMatch.FromSealedView(ViewOf(referee, 2, 0));
        int leader = m.SeatOf(1);
        var choice = Computer.Choose(referee.Hand(1), referee.Table);
        string card = referee.Hand(1)[choice.HandIndex];
        string move = kind switch
        {
            Told.Fits or Told.NotItsTurn => Captures.MoveString(card, choice.Capture, referee.Table),
            Told.CardSeen => m.Hand(Seats.Sud)[0],
            // A capture of a card that lies in this device's own hand, not on the table.
            _ => card + "," + m.Hand(Seats.Sud)[0],
        };
        var record = m.PlayTold(kind == Told.NotItsTurn ? m.SeatOf(2) : leader, move);
        if (kind != Told.Fits)
        {
            Assert.Null(record);
            Assert.Equal(referee.Hand(1).Count, m.HiddenIn(leader));
            Assert.Empty(m.Plays);
            return;
        }
        Assert.NotNull(record);
        Assert.Equal(card, record.Card);
        Assert.Equal(referee.Hand(1).Count - 1, m.HiddenIn(leader));
        Assert.Equal(m.SeatOf(2), m.ActiveSeat);
        // The same card cannot be told twice.
        Assert.Null(m.PlayTold(m.SeatOf(2), move));
    }

    [Theory]
    [InlineData(2, 1, 0)]
    [InlineData(2, 2, 23)]
    [InlineData(4, 3, 17)]
    public void A_match_rebuilt_from_its_plays_and_the_current_view_goes_on_to_a_reveal_that_holds(int players, int chair, int made)
    {
        var (referee, deck) = Server(players, 2, 41);
        var plays = new List<(int Chair, string Move)>();
        void PlayOne()
        {
            int c = referee.TurnChair;
            var choice = Computer.Choose(referee.Hand(c), referee.Table);
            string move = Captures.MoveString(referee.Hand(c)[choice.HandIndex], choice.Capture, referee.Table);
            Assert.Equal(PlayVerdict.Ok, referee.Play(c, move, out _));
            plays.Add((c, move));
        }
        for (int i = 0; i < made; i++) PlayOne();

        var m = ScopaMatch.SealedAtStart(players, chair, 2, DeckProof.Commitment(Salt, deck));
        foreach (var (c, move) in plays) Assert.NotNull(m.PlayTold(m.SeatOf(c), move));
        Assert.True(m.LearnHand(Seats.Sud, referee.Hand(chair)));
        Assert.Empty(Peeked(m));
        Assert.Equal(referee.Table, m.Table);
        Assert.Equal(referee.Hand(chair), m.Hand(Seats.Sud));
        Assert.Equal(referee.TurnChair, m.ChairOf(m.ActiveSeat));
        // A hand that is not the one the rebuilt match holds is refused.
        Assert.False(m.LearnHand(Seats.Sud, referee.Hand(chair).Skip(1).ToList()));

        while (!referee.IsOver)
        {
            PlayOne();
            var told = m.PlayTold(m.SeatOf(plays[^1].Chair), plays[^1].Move);
            Assert.NotNull(told);
            if (told.NewDeal) Assert.True(m.LearnHand(Seats.Sud, referee.Hand(chair)));
        }
        Assert.True(m.RevealMatches(deck));
        Assert.True(m.VerifiesReveal(DeckProof.Format(DeckProof.Commitment(Salt, deck), Salt, deck)));
    }

    [Fact]
    public void A_revealed_deck_that_is_not_the_one_played_is_refused()
    {
        var (devices, deck, _) = PlayOut(2, 1, 29);
        var cards = deck.Split(',');
        // The first card dealt swapped with the last one: another first deal, another second one.
        (cards[0], cards[39]) = (cards[39], cards[0]);
        Assert.False(devices[1].RevealMatches(string.Join(',', cards)));
        Assert.False(devices[1].RevealMatches("not a deck"));
        Assert.True(devices[1].RevealMatches(deck));
        Assert.False(new ScopaMatch(2).RevealMatches(deck));

        // The proof at the end must carry the commit of the first view and hash to it.
        Assert.True(devices[2].VerifiesReveal(DeckProof.Format(DeckProof.Commitment(Salt, deck), Salt, deck)));
        string other = string.Join(',', cards);
        Assert.False(devices[2].VerifiesReveal(DeckProof.Format(DeckProof.Commitment(Salt, other), Salt, other)));
        Assert.False(devices[2].VerifiesReveal(DeckProof.Format(DeckProof.Commitment(Salt, deck), "salt", deck)));
        Assert.False(devices[2].VerifiesReveal(DeckProof.Format(DeckProof.Commitment(Salt, deck))));
    }
}
