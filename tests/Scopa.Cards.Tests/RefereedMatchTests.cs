using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class RefereedMatchTests
{
    private static IEnumerable<string> Suit(string suit) => Deck.valori.Select(v => v + "_" + suit);

    /// <summary>The deck text that deals <paramref name="cardsInDealOrder"/> in that order (the top card is the last code).</summary>
    private static string DeckText(IEnumerable<string> cardsInDealOrder) => Deck.ToText(MatchTests.DeckDealing(cardsInDealOrder));

    // basto, coppe, denar, spade: dealt first to last.
    private static readonly string SuitsInOrder = DeckText(Suit("basto").Concat(Suit("coppe")).Concat(Suit("denar")).Concat(Suit("spade")));

    [Fact]
    public void Four_players_are_dealt_in_chair_order_and_play_in_chair_order_from_the_first_chair()
    {
        var m = RefereedMatch.Start(SuitsInOrder, 4, firstChair: 3);
        Assert.Equal(Suit("basto"), m.Hand(1));
        Assert.Equal(Suit("coppe"), m.Hand(2));
        Assert.Equal(Suit("denar"), m.Hand(3));
        Assert.Equal(Suit("spade"), m.Hand(4));

        var turns = new List<int>();
        foreach (string move in new[] { "01_denar", "02_spade", "03_basto,01_denar,02_spade,", "04_coppe" })
        {
            turns.Add(m.TurnChair);
            Assert.Equal(PlayVerdict.Ok, m.Play(m.TurnChair, move, out _));
        }
        Assert.Equal([3, 4, 1, 2], turns);
        Assert.Equal(3, m.TurnChair);
        Assert.Equal(["04_coppe"], m.Table);
    }

    [Fact]
    public void Two_players_the_first_chair_holds_the_top_ten_and_leads_both_deals()
    {
        var m = RefereedMatch.Start(SuitsInOrder, 2, firstChair: 2);
        Assert.Equal(Suit("basto"), m.Hand(2));
        Assert.Equal(Suit("coppe"), m.Hand(1));
        // Each discard of chair 2 is taken by chair 1's card of the same value.
        for (int v = 1; v <= 10; v++)
        {
            string code = v.ToString("00");
            Assert.Equal(PlayVerdict.Ok, m.Play(2, code + "_basto", out _));
            Assert.Equal(PlayVerdict.Ok, m.Play(1, code + "_coppe," + code + "_basto", out _));
        }
        Assert.Equal(20, m.Plays);
        // The second deal: chair 1 played last and receives first, chair 2 leads again.
        Assert.Equal(Suit("denar"), m.Hand(1));
        Assert.Equal(Suit("spade"), m.Hand(2));
        Assert.Equal(2, m.TurnChair);
    }

    public static TheoryData<int, string, PlayVerdict> Refusals => new()
    {
        // chair 2 leads holding basto; chair 1 holds coppe; the table is empty.
        { 1, "01_coppe", PlayVerdict.NotYourTurn },
        { 2, "01_coppe", PlayVerdict.NotInHand },
        { 2, "01_denar", PlayVerdict.NotInHand },
        { 2, "05_basto,05_coppe", PlayVerdict.NotOnTable },
        { 2, "05_basto,", PlayVerdict.Ok },
        { 2, "", PlayVerdict.Malformed },
        { 2, "05_basto,,", PlayVerdict.Malformed },
        { 2, "05_basto,05_basto", PlayVerdict.Malformed },
        { 2, "5_basto", PlayVerdict.Malformed },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void A_play_is_refused_for_the_first_fault_it_has_and_nothing_changes(int chair, string move, PlayVerdict expected)
    {
        var m = RefereedMatch.Start(SuitsInOrder, 2, firstChair: 2);
        Assert.Equal(expected, m.Play(chair, move, out var record));
        Assert.Equal(expected == PlayVerdict.Ok ? 1 : 0, m.Plays);
        if (expected != PlayVerdict.Ok)
        {
            Assert.Null(record);
            Assert.Equal(2, m.TurnChair);
            Assert.Equal(10, m.Hand(2).Count);
        }
    }

    [Fact]
    public void Captures_the_rules_do_not_take_are_refused()
    {
        var m = RefereedMatch.Start(SuitsInOrder, 2, firstChair: 2);
        Assert.Equal(PlayVerdict.Ok, m.Play(2, "02_basto", out _));
        Assert.Equal(PlayVerdict.Ok, m.Play(1, "03_coppe", out _));
        Assert.Equal(PlayVerdict.Ok, m.Play(2, "04_basto", out _));
        // Table 02_basto 03_coppe 04_basto. A 05 may take 02+03; a discard is not allowed while it can take.
        Assert.Equal(PlayVerdict.NotAllowed, m.Check(1, "05_coppe"));
        Assert.Equal(PlayVerdict.NotAllowed, m.Check(1, "05_coppe,04_basto,"));
        Assert.Equal(PlayVerdict.Ok, m.Check(1, "05_coppe,02_basto,03_coppe,"));
        // A 04 must take the 04 lying there, not a set of the same sum.
        Assert.Equal(PlayVerdict.NotAllowed, m.Check(1, "04_coppe"));
        Assert.Equal(PlayVerdict.Ok, m.Check(1, "04_coppe,04_basto"));
    }

    [Fact]
    public void The_record_carries_the_move_string_in_the_devices_own_form()
    {
        var m = RefereedMatch.Start(SuitsInOrder, 2, firstChair: 2);
        Assert.Equal(PlayVerdict.Ok, m.Play(2, "07_basto,", out var discard));
        Assert.Equal("07_basto", discard!.MoveString);
        Assert.Equal(PlayVerdict.Ok, m.Play(1, "07_coppe,07_basto", out var take));
        Assert.Equal("07_coppe,07_basto", take!.MoveString);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(4, 1)]
    [InlineData(4, 4)]
    public void A_whole_match_ends_after_forty_plays_with_the_points_of_the_rules(int players, int firstChair)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            string deck = Deck.ToText(Deck.Shuffled(seed));
            var m = RefereedMatch.Start(deck, players, firstChair);
            // The same match on the rules' own model, seen from the device of the first chair's player (two
            // players) or of chair 2 (four players, where that device deals est, sud, ovest, nord = chairs 1 to 4).
            var model = ScopaMatch.Start(Deck.Parse(deck), players, players == 2 ? Seats.Sud : Seats.SeatOfChair(firstChair, 2));
            while (!m.IsOver)
            {
                var expected = model.PlayComputer();
                Assert.Equal(PlayVerdict.Ok, m.Play(m.TurnChair, expected.MoveString, out var record));
                Assert.Equal(expected.MoveString, record!.MoveString);
            }
            Assert.True(model.IsOver);
            model.TakeLastCards();
            var score = model.Score();
            Assert.Equal(40, m.Plays);
            Assert.Equal(0, m.TurnChair);
            Assert.Equal(PlayVerdict.MatchOver, m.Check(firstChair, "01_basto"));

            // Chair 1's side: sud on the model when chair 1 leads (two players) or in four-player play (chair 1 is est
            // there, the other side).
            bool chairOneSud = players == 2 && firstChair == 1;
            var expectedPoints = chairOneSud ? (score.Sud.Total, score.Other.Total) : (score.Other.Total, score.Sud.Total);
            Assert.Equal(expectedPoints, m.FinalPoints());
            Assert.Equal(expectedPoints, m.FinalPoints());
        }
    }
}
