/*
 * Plays variants through the list model, the lean model and the referee, and checks what each
 * deals, allows and scores. Rule tests lay out a known deck with TwoPlayerDeck, so that the hands
 * and table are fixed; the broader tests shuffle by seed and pass the deck through
 * VariantDeal.MakePlayable before starting, because a void deal makes the start throw. Two tests
 * run the list and lean models side by side on one deck, applying matching plays to both, so a
 * difference shows at the play where it arises.
 */
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

/// <summary>The match models dealing, refereeing and scoring each variant, on decks laid out by hand.</summary>
public class VariantMatchTests
{
    /// <summary>
    /// A deck (top card last) that deals the given two-player hands with sud leading and then lays
    /// <paramref name="table"/>; every other card lies below, in deck order.
    /// </summary>
    private static List<string> TwoPlayerDeck(Variant variant, string[] sud, string[] nord, string[] table)
    {
        // Cards are gathered in the order they are dealt and reversed before being appended, since
        // the deal takes from the end of the list. With three cards a hand and four on the table,
        // ten cards go on top and thirty lie below; sud's first card ends up last. Except keeps
        // the chosen cards out of the rest, so none occurs twice.
        var top = new List<string>();
        top.AddRange(sud);
        top.AddRange(nord);
        top.AddRange(table);
        var rest = Deck.GenerateDeck().Except(top).ToList();
        Assert.Equal(variant.HandSize, sud.Length);
        var deck = new List<string>(rest);
        top.Reverse();
        deck.AddRange(top);
        return deck;
    }

    private static readonly string[] Filler = ["02_spade", "03_spade"];

    [Theory]
    [InlineData("standard", 2, 10, 0, 20)]
    [InlineData("standard", 4, 10, 0, 0)]
    [InlineData("tre-carte", 2, 3, 4, 30)]
    [InlineData("tre-carte", 4, 3, 4, 24)]
    [InlineData("scopone", 4, 9, 4, 0)]
    [InlineData("tre-carte,asso-piglia-tutto,re-bello,napola", 2, 3, 4, 30)]
    public void The_first_deal_fills_hands_table_and_stock(string name, int players, int hand, int table, int stock)
    {
        var variant = Variant.Parse(name);
        var deck = Deck.Shuffled(5);
        // MakePlayable changes the deck in place, so it must run before Start, and the comparison
        // with the deck below sees the order really dealt.
        VariantDeal.MakePlayable(variant, players, deck, new Random(1));
        var match = ScopaMatch.Start(deck, players, Seats.Sud, variant);
        Assert.All(SeatsOf(players), s => Assert.Equal(hand, match.Hand(s).Count));
        Assert.Equal(table, match.Table.Count);
        // The stock is what hands and table leave: for tre-carte with two players, 40 - 2 * 3 - 4
        // = 30.
        Assert.Equal(stock, match.Deck.Count);
        // The table cards are the ones just below the hands in the deck.
        Assert.Equal(deck.Take(40 - players * hand).Reverse().Take(table), match.Table);
    }

    /// <summary>
    /// Two players sit opposite each other at sud and nord, so seats 2 and 4 hold no hand to check
    /// in that game.
    /// </summary>
    private static int[] SeatsOf(int players) => players == 2 ? [Seats.Sud, Seats.Nord] : [1, 2, 3, 4];

    /// <summary>
    /// The number of deals is the cards outside the starting table divided by the cards dealt per
    /// round: tre-carte has 36, which gives 36 / 6 = 6 deals for two players and 36 / 12 = 3 for
    /// four.
    /// </summary>
    [Theory]
    [InlineData("tre-carte", 2, 6)]
    [InlineData("tre-carte", 4, 3)]
    [InlineData("scopone", 4, 1)]
    [InlineData("standard", 2, 2)]
    public void Hands_are_dealt_again_until_the_stock_is_out(string name, int players, int deals)
    {
        var variant = Variant.Parse(name);
        var deck = Deck.Shuffled(9);
        VariantDeal.MakePlayable(variant, players, deck, new Random(2));
        var match = ScopaMatch.Start(deck, players, Seats.Sud, variant);
        int plays = 0;
        while (!match.IsOver) { match.PlayComputer(); plays++; }
        // Each play uses up one hand card, and the cards laid on the table at the start are never
        // played from a hand, so tre-carte ends after 36 plays.
        Assert.Equal(40 - variant.TableAtStart, plays);
        Assert.Equal(deals, match.Deals);
    }

    [Theory]
    [InlineData(new[] { "10_basto", "10_coppe", "10_spade", "05_denar" }, true)]
    [InlineData(new[] { "10_basto", "10_coppe", "10_spade", "10_denar" }, true)]
    [InlineData(new[] { "10_basto", "10_coppe", "09_spade", "05_denar" }, false)]
    public void A_table_of_three_or_four_kings_voids_the_deal(string[] table, bool voided)
    {
        var variant = Variant.Parse("tre-carte");
        var deck = TwoPlayerDeck(variant, ["01_basto", "02_basto", "03_basto"], ["01_coppe", "02_coppe", "03_coppe"], table);
        Assert.Equal(voided, VariantDeal.IsVoid(variant, 2, deck));
        if (voided)
        {
            Assert.Throws<ArgumentException>(() => ScopaMatch.Start(deck, 2, Seats.Sud, variant));
            // Two copies of the same void deck with equally seeded generators must come out
            // identical: the repair depends on nothing but the deck and the random source it is
            // given.
            var again = deck.ToList();
            VariantDeal.MakePlayable(variant, 2, again, new Random(3));
            var other = deck.ToList();
            VariantDeal.MakePlayable(variant, 2, other, new Random(3));
            Assert.Equal(again, other);
            Assert.False(VariantDeal.IsVoid(variant, 2, again));
            Assert.Equal(4, ScopaMatch.Start(again, 2, Seats.Sud, variant).Table.Count);
        }
        else Assert.Equal(table, ScopaMatch.Start(deck, 2, Seats.Sud, variant).Table);
    }

    [Fact]
    public void An_ace_takes_the_whole_table_without_a_sweep_and_may_not_be_laid_down()
    {
        var variant = Variant.Parse("tre-carte,asso-piglia-tutto");
        var deck = TwoPlayerDeck(variant, ["01_spade", "04_basto", "06_basto"], ["01_coppe", "08_coppe", "09_coppe"],
            ["05_basto", "07_coppe", "10_spade", "02_coppe"]);
        var match = ScopaMatch.Start(deck, 2, Seats.Sud, variant);
        Assert.False(match.IsLegal("01_spade", Capture.None));
        Assert.Throws<ArgumentException>(() => match.Play(0, Capture.None));
        // The capture covers table positions 0 to 3. Laying the ace down was refused just above,
        // and that failed play must leave the match as it was for this one to succeed.
        var all = VariantRules.AllOf(4);
        Assert.Equal(all, match.ForcedCapture("01_spade"));
        var record = match.Play(0, all);
        Assert.False(record.Sweep);
        Assert.Equal(0, match.SudSweeps);
        // The pile gets the four table cards and the ace that took them; the table is empty, yet
        // no sweep is counted.
        Assert.Equal(5, match.SudPile.Count);
        Assert.Empty(match.Table);
        // Onto an empty table the ace is laid down; an ace onto a table holding an ace takes that ace only.
        Assert.Null(match.ForcedCapture("01_coppe"));
        match.Play(0, Capture.None);
        Assert.Equal(["01_coppe"], match.Table);
        // Sud's ace is gone, so index 0 is now a four or a six. Neither can take nord's ace, so
        // the card is laid beside it and the table holds two.
        match.Play(0, Capture.None);
        Assert.Equal(2, match.Table.Count);
    }

    [Fact]
    public void An_ace_on_a_table_with_an_ace_takes_it_by_the_equal_card_and_that_can_sweep()
    {
        var variant = Variant.Parse("tre-carte,asso-piglia-tutto");
        var deck = TwoPlayerDeck(variant, ["01_spade", "04_basto", "06_basto"], ["02_denar", "08_coppe", "09_coppe"],
            ["01_basto", "05_coppe", "10_spade", "02_coppe"]);
        var match = ScopaMatch.Start(deck, 2, Seats.Sud, variant);
        // With an ace on the table nothing is forced and taking all four cards is illegal; the
        // ordinary capture of the equal card applies instead.
        Assert.Null(match.ForcedCapture("01_spade"));
        Assert.False(match.IsLegal("01_spade", VariantRules.AllOf(4)));
        // Captures are bit masks over table positions: bit 0 is the first card laid, here the ace
        // 01_basto.
        var takeAce = new Capture(CaptureKind.EqualCard, 1UL << 0);
        Assert.True(match.IsLegal("01_spade", takeAce));
        match.Play(0, takeAce);
        // Only the ace leaves the table of four; the five, the ten and the two stay.
        Assert.Equal(3, match.Table.Count);
    }

    [Fact]
    public void The_referee_refuses_a_play_illegal_in_the_variant_only()
    {
        // Both referees get the same deck, so the different verdicts on the same move can come
        // only from the variant.
        var deck = TwoPlayerDeck(Variant.Parse("tre-carte"), ["01_spade", "04_basto", "06_basto"], ["01_coppe", "08_coppe", "09_coppe"],
            ["05_basto", "07_coppe", "10_spade", "02_coppe"]);
        // In the referee's two-player game the leading chair sits at sud.
        var plain = RefereedMatch.Start(Deck.ToText(deck), 2, 1, Variant.Parse("tre-carte"));
        Assert.Equal(PlayVerdict.Ok, plain.Check(1, "01_spade"));
        var asso = RefereedMatch.Start(Deck.ToText(deck), 2, 1, Variant.Parse("tre-carte,asso-piglia-tutto"));
        Assert.Equal(PlayVerdict.NotAllowed, asso.Check(1, "01_spade"));
        // A move names the played card and then the cards taken. This one takes two of the four
        // table cards, and the ace may not take less than all.
        Assert.Equal(PlayVerdict.NotAllowed, asso.Check(1, "01_spade,05_basto,07_coppe,"));
        Assert.Equal(PlayVerdict.Ok, asso.Play(1, "01_spade,05_basto,07_coppe,10_spade,02_coppe,", out var record));
        Assert.False(record!.Sweep);
        // Taken lists the four table cards without the ace that was played, unlike the pile, which
        // holds both.
        Assert.Equal(4, record.Taken.Count);
        // Scopone is refused here because it does not allow two players.
        Assert.Throws<ArgumentException>(() => RefereedMatch.Start(Deck.ToText(deck), 2, 1, Variant.Parse("scopone")));
    }

    [Theory]
    [InlineData("standard", 2)]
    [InlineData("standard,asso-piglia-tutto,napola", 4)]
    [InlineData("tre-carte", 2)]
    [InlineData("tre-carte,asso-piglia-tutto", 4)]
    [InlineData("scopone,re-bello,napola", 4)]
    [InlineData("tre-carte,asso-piglia-tutto,napola", 2)]
    public void The_lean_model_plays_and_scores_every_variant_as_the_list_model_does(string name, int players)
    {
        var variant = Variant.Parse(name);
        for (int seed = 0; seed < 40; seed++)
        {
            var deck = Deck.Shuffled(seed);
            VariantDeal.MakePlayable(variant, players, deck, new Random(seed));
            var list = ScopaMatch.Start(deck, players, Seats.Sud, variant);
            var lean = new LeanMatch();
            // The lean model takes cards as byte indexes, in the same deck order as the list
            // model's codes.
            lean.Start(deck.Select(c => (byte)CardCode.ToIndex(c)).ToArray(), players, Seats.Sud, variant);
            Assert.Equal(list.Table.Select(CardCode.ToIndex), lean.Table.ToArray().Select(b => (int)b));
            while (!list.IsOver)
            {
                // Both models choose for themselves, so the test compares their move choice as
                // well as their rules. One differing choice would make the positions drift apart.
                var a = list.PlayComputer();
                var b = lean.PlayGreedy();
                Assert.Equal((a.Seat, CardCode.ToIndex(a.Card), a.Sweep, a.LastPlay), (b.Seat, b.Card, b.Sweep, b.LastPlay));
            }
            Assert.True(lean.IsOver);
            // Cards still on the table at the end are handed out by this separate call, which both
            // models need before their scores are compared.
            list.TakeLastCards();
            lean.TakeLastCards();
            Assert.Equal(list.Score(), lean.Score());
            // No card may be lost or counted twice between the piles and the table.
            Assert.Equal(40, list.SudPile.Count + list.OtherPile.Count + list.Table.Count);
            Assert.Equal(VariantRules.ScoreMatch(variant, lean.SudPile, lean.OtherPile, lean.SudSweeps, lean.OtherSweeps), lean.Score());
        }
    }

    [Theory]
    [InlineData("tre-carte,napola", 2)]
    [InlineData("scopone,asso-piglia-tutto,re-bello", 4)]
    [InlineData("tre-carte,asso-piglia-tutto", 2)]
    public void Expert_and_the_search_players_make_only_legal_plays(string name, int players)
    {
        var variant = Variant.Parse(name);
        // The players take turns by play, not by seat: plays 0, 3, 6 go to the first, 1, 4, 7 to
        // the second. Three does not divide evenly into two or four seats, so each of them gets to
        // play from different seats.
        ICardPlayer[] choosers = [new ExpertPlayer(seed: 3, samples: 4, playOutBudget: 300), new SearchPlayer(samples: 2, seed: 4), new GreedyPlayer()];
        for (int seed = 0; seed < 3; seed++)
        {
            var deck = Deck.Shuffled(100 + seed);
            VariantDeal.MakePlayable(variant, players, deck, new Random(seed));
            var list = ScopaMatch.Start(deck, players, Seats.Sud, variant);
            var lean = new LeanMatch();
            lean.Start(deck.Select(c => (byte)CardCode.ToIndex(c)).ToArray(), players, Seats.Sud, variant);
            int turn = 0;
            while (!lean.IsOver)
            {
                var (index, capture) = choosers[turn++ % choosers.Length].Choose(lean);
                // The index was chosen on the lean model but is read in the list model's hand, so
                // both must keep their hands in the same order.
                string card = list.Hand(list.ActiveSeat)[index];
                Assert.True(list.IsLegal(card, capture), $"{card} with {capture} in {name}");
                // The play goes to both models, or the next choice would be made on a position the
                // list model does not have.
                list.Play(index, capture);
                lean.Apply(index, capture);
            }
            Assert.True(list.IsOver);
        }
    }

    [Fact]
    public void The_king_of_coins_and_the_napola_count_as_the_variant_says()
    {
        // Sud takes the ace to the five of coins and the king of coins; nothing else differs from the standard score.
        ulong sud = Scoring.Mask(["01_denar", "02_denar", "03_denar", "04_denar", "05_denar", "10_denar"]);
        ulong other = Scoring.Mask(["07_denar", "01_basto"]);
        var plain = Scoring.Score(sud, other, 0, 0);
        Assert.Equal(plain, VariantRules.ScoreMatch(Variant.Standard, sud, other, 0, 0));
        var tre = VariantRules.ScoreMatch(Variant.Parse("tre-carte"), sud, other, 0, 0);
        // Sud holds the king of coins, which the standard score counts for one point and tre-carte
        // without re-bello does not.
        Assert.Equal(plain.Sud.Total - 1, tre.Sud.Total);
        var napola = VariantRules.ScoreMatch(Variant.Parse("tre-carte,re-bello,napola"), sud, other, 0, 0);
        Assert.Equal(5, napola.Sud.NapolaPoints);
        // Re-bello restores the king's point and the napola adds five, for the ace to the five.
        // The king does not lengthen the run, because the six is missing.
        Assert.Equal(plain.Sud.Total + 5, napola.Sud.Total);
        Assert.Equal(plain.Other.Total, napola.Other.Total);
    }
}
