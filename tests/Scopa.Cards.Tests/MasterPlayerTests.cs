/*
 * Tests MasterPlayer, which chooses from a position together with the log of the plays that led to
 * it, and HandInference, which uses such a log to weigh how the unseen cards may lie. Each test
 * sets Master's Log before asking for a choice, and where a match is played out, each play is
 * logged before it is applied. Master is held to hidden cards, repeatability, legality, the number
 * of deals searched, exact ends and its margin over the greedy rule. The later tests cover the
 * log's own rules and an endgame search cut short by its horizon.
 */
using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

public class MasterPlayerTests
{
    [Theory]
    [InlineData(2, Variant.StandardName)]
    [InlineData(4, Variant.StandardName)]
    [InlineData(2, Variant.TreCarteName)]
    [InlineData(4, Variant.TreCarteName)]
    public void Master_never_reads_a_hidden_card(int players, string variant)
    {
        var random = new Random(players + 10);
        var master = new MasterPlayer(seed: 5);
        int checkedPositions = 0, changedWorlds = 0;
        foreach (var (position, log) in SearchPositions.Played(players, matches: 5, every: 4, Variant.Parse(variant)))
        {
            Assert.True(log.Fits(position));
            // The same log serves the re-dealt worlds too, because it records visible plays and
            // those do not change when hidden cards move.
            master.Log = log;
            var choice = master.Choose(position);
            for (int k = 0; k < 2; k++)
            {
                var other = SearchPositions.Redealt(position, random);
                int next = Seats.Next(position.ActiveSeat, players);
                if (!other.Hand(next).SequenceEqual(position.Hand(next))) changedWorlds++;
                // The world differs only in cards the player to move cannot see, so a different
                // choice would mean that Master had looked at them.
                Assert.Equal(choice, master.Choose(other));
            }
            checkedPositions++;
        }
        Assert.True(checkedPositions >= 40, $"{checkedPositions} positions");
        Assert.True(changedWorlds > checkedPositions / 2, "the re-deals must really move the hidden cards");
    }

    /// <summary>Every seat played by Master of one seed; the plays made, in order.</summary>
    private static List<(int, int, ulong)> SelfPlay(ulong seed, int players, int deck, Variant variant)
    {
        // One Master plays all the seats, and its log is the very object filled below, so each
        // choice sees the plays made so far.
        var master = new MasterPlayer(seed);
        var log = new PlayLog();
        master.Log = log;
        var match = new LeanMatch();
        match.Start(SearchPositions.Deck(deck), players, Seats.Sud, variant);
        var plays = new List<(int, int, ulong)>();
        while (!match.IsOver)
        {
            var hand = match.Hand(match.ActiveSeat).ToArray();
            var table = match.Table.ToArray();
            var (index, capture) = master.Choose(match);
            Assert.True(PlayCheck.IsLegal(CardCode.ValueOf(hand[index]), table, capture));
            // The log must be told before Apply: index points into the hand as it is now, and
            // after the play it would name another card or none.
            log.Add(match, index, capture);
            var play = match.Apply(index, capture);
            // Tuples compare by value, so two lists of plays can be checked for equality entry by
            // entry.
            plays.Add((play.Seat, play.Card, play.TakenCards));
        }
        return plays;
    }

    [Theory]
    [InlineData(2, Variant.StandardName)]
    [InlineData(4, Variant.StandardName)]
    [InlineData(2, Variant.TreCarteName)]
    public void The_same_seed_gives_the_same_play_and_every_play_is_legal(int players, string name)
    {
        var variant = Variant.Parse(name);
        var first = SelfPlay(7, players, 41, variant);
        // Every card not laid on the table at the start is played once, so a variant that begins
        // with four table cards would give 36 plays.
        Assert.Equal(40 - variant.TableAtStart, first.Count);
        // The second run builds a new Master from the same seed, so no state is carried over from
        // the first.
        Assert.Equal(first, SelfPlay(7, players, 41, variant));
    }

    /// <summary>
    /// The two ranges meet at 400 and 401 without overlapping, so the three-card variant must be
    /// searched over more deals than the standard one in the positions checked.
    /// </summary>
    [Theory]
    [InlineData(Variant.StandardName, 8, 400)]
    [InlineData(Variant.TreCarteName, 401, 1000)]
    public void Deals_of_three_cards_are_searched_over_more_deals(string name, int fewest, int most)
    {
        var master = new MasterPlayer(seed: 3);
        int checkedPositions = 0;
        foreach (var (position, log) in SearchPositions.Played(2, matches: 2, every: 3, Variant.Parse(name)))
        {
            // positions with a stock and few plays to choose from: the budget allows the most deals
            if (position.DeckCount < 6 || position.AllPlays(new int[256], new Capture[256]) is < 2 or > 4) continue;
            master.Log = log;
            master.Choose(position);
            // LastSamples is read straight after Choose, as it tells of the latest search.
            Assert.InRange(master.LastSamples, fewest, most);
            checkedPositions++;
        }
        Assert.True(checkedPositions >= 3, $"{checkedPositions} positions");
    }

    [Fact]
    public void An_end_whose_cards_are_all_known_is_played_perfectly()
    {
        var master = new MasterPlayer(seed: 2);
        var endgame = new Endgame();
        Span<int> cards = stackalloc int[64];
        Span<Capture> captures = stackalloc Capture[64];
        int checkedEnds = 0;
        foreach (var (position, log) in SearchPositions.Played(2, matches: 8, every: 1))
        {
            int left = position.HandCount(Seats.Sud) + position.HandCount(Seats.Nord);
            // Only ends that Master should solve exactly are kept: no stock, and between four
            // cards and ExactKnownCards in the two hands.
            if (position.DeckCount != 0 || left > master.ExactKnownCards || left < 4) continue;
            int n = LegalCaptures.AllPlays(position.Hand(position.ActiveSeat), position.Table, cards, captures);
            // A single legal play would pass whatever Master did, so it is skipped.
            if (n < 2) continue;
            // Endgame values count for Sud's side; the sign turns them to the side to move.
            int sign = Seats.SideOf(position.ActiveSeat, 2) == Seats.SudSide ? 1 : -1;
            double best = double.NegativeInfinity;
            for (int o = 0; o < n; o++) best = Math.Max(best, sign * endgame.ValueAfter(position, cards[o], captures[o]));
            master.Log = log;
            var (index, capture) = master.Choose(position);
            // Only the value must match the best, as different plays may tie.
            Assert.Equal(best, sign * endgame.ValueAfter(position, index, capture), 9);
            // the values it reports are those exact values, for the side to move
            var values = new double[256];
            // Evaluate must list the plays in the order of LegalCaptures.AllPlays, because the
            // next line pairs the two by index.
            Assert.Equal(n, master.Evaluate(position, new int[256], new Capture[256], values));
            for (int o = 0; o < n; o++) Assert.Equal(sign * endgame.ValueAfter(position, cards[o], captures[o]), values[o], 9);
            checkedEnds++;
        }
        Assert.True(checkedEnds >= 20, $"{checkedEnds} ends");
    }

    [Fact]
    public void Master_beats_the_greedy_rule_at_either_side()
    {
        var master = new MasterPlayer(seed: 4);
        var log = new PlayLog();
        master.Log = log;
        var match = new LeanMatch();
        int margin = 0;
        for (int m = 0; m < 12; m++)
        {
            int masterSide = m % 2;
            // Two matches in a row use the same deck with Master on opposite sides, so twelve
            // hands come from six decks.
            match.Start(SearchPositions.Deck(700 + m / 2), 4, Seats.Sud);
            // The log outlives the match, so it is emptied before the first choice; otherwise it
            // would still hold the plays of the hand before and not fit the new one.
            log.Clear();
            while (!match.IsOver)
            {
                // The "is var g" pattern matches any result and only gives it a name, so the
                // greedy branch takes its play from g and not from default.
                var (index, capture) = Seats.SideOf(match.ActiveSeat, 4) == masterSide
                    ? master.Choose(match)
                    : (Computer.Choose(match.Hand(match.ActiveSeat), match.Table) is var g ? (g.HandIndex, g.Capture) : default);
                // The plays of both sides are logged, since the log has to lead to the position
                // that Master sees.
                log.Add(match, index, capture);
                match.Apply(index, capture);
            }
            match.TakeLastCards();
            var score = match.Score();
            margin += (score.Sud.Total - score.Other.Total) * (masterSide == Seats.SudSide ? 1 : -1);
        }
        // More than 24 points over twelve hands is an average above two points a hand.
        Assert.True(margin > 24, $"master's margin over 12 hands: {margin}");
    }
}

public class HandInferenceTests
{
    /// <summary>
    /// Sud lays its one five on the empty table and nord, holding no five, throws a card beside it: sud to move,
    /// with the log of those two plays. Nord could have taken the five (and swept) with a five, so it probably holds none.
    /// </summary>
    private static (LeanMatch Match, PlayLog Log) FiveLeftAlone()
    {
        // Tries seeds in turn until sud holds exactly one five and nord none.
        for (int seed = 0; ; seed++)
        {
            var match = new LeanMatch();
            match.Start(SearchPositions.Deck(seed), 2, Seats.Sud);
            int Fives(int seat) => match.Hand(seat).ToArray().Count(c => CardCode.ValueOf(c) == 5);
            if (Fives(Seats.Sud) != 1 || Fives(Seats.Nord) != 0) continue;
            var log = new PlayLog();
            // First finds the five's card, then IndexOf gives its place in the hand, which is what
            // Add and Apply expect.
            int five = match.Hand(Seats.Sud).IndexOf(match.Hand(Seats.Sud).ToArray().First(c => CardCode.ValueOf(c) == 5));
            log.Add(match, five, Capture.None);
            match.Apply(five, Capture.None);
            // Nord throws the first card of its hand. It holds no five and only a five lies on the
            // table, so taking nothing is a legal play.
            log.Add(match, 0, Capture.None);
            match.Apply(0, Capture.None);
            return (match, log);
        }
    }

    /// <summary>
    /// Estimates how likely nord is to hold a five by dealing the unseen cards 2000 times and
    /// counting the deals that give it one. A null log leaves the deals without evidence from the
    /// plays.
    /// </summary>
    private static double ShareHoldingAFive(LeanMatch match, PlayLog? log)
    {
        var inference = new HandInference();
        // Prepare reads the position and the log, so it must come before the first Deal.
        inference.Prepare(match, log);
        var world = new LeanMatch();
        var unknown = new byte[40];
        var scratch = new byte[90];
        // Collect fills the front of the buffer and returns how many cards it wrote; only that
        // part is passed to Deal.
        int count = UnseenDeal.Collect(match, unknown, out _);
        // A fixed seed makes the share repeatable, and passing the generator by ref lets each deal
        // carry on from the last.
        var random = new FastRandom(3);
        int holding = 0;
        const int deals = 2000;
        for (int i = 0; i < deals; i++)
        {
            inference.Deal(world, match, unknown.AsSpan(0, count), scratch, ref random);
            if (world.Hand(Seats.Nord).ToArray().Any(c => CardCode.ValueOf(c) == 5)) holding++;
        }
        // The cast keeps the division from being whole-number: 1400 of 2000 gives 0.7 and not 0.
        return (double)holding / deals;
    }

    [Fact]
    public void Deals_lean_away_from_hands_that_the_plays_make_unlikely()
    {
        var (match, log) = FiveLeftAlone();
        Assert.True(log.Fits(match));
        // three fives unseen, nine of the thirty unseen cards in nord's hand: two deals in three give him one
        Assert.InRange(ShareHoldingAFive(match, null), 0.6, 0.75);
        // The same position with the log must fall well below the range above, so the drop can
        // only come from the logged plays.
        Assert.InRange(ShareHoldingAFive(match, log), 0.0, 0.2);
        // a log that does not lead to the position is not read
        var shorter = new PlayLog();
        // The log is empty while the position is two plays old, so it cannot fit.
        Assert.False(shorter.Fits(match));
    }

    [Fact]
    public void The_log_keeps_what_each_play_took_and_refuses_plays_no_table_allows()
    {
        var log = new PlayLog();
        // Bits are deck indexes, four to a value from the ace up: 4 is a two, 9 a three and 16 a
        // five. Add takes the table first and then the cards taken.
        ulong table = 1UL << 4 | 1UL << 9;           // a two and a three
        log.Add(Seats.Sud, 16, table, table, 20);     // a five takes both: a sweep
        log.Add(Seats.Nord, 0, 0, 0, 20);             // an ace on the empty table
        Assert.Equal((true, true), (log.Entries[0].Took, log.Entries[0].Swept));
        Assert.Equal((false, false), (log.Entries[1].Took, log.Entries[1].Swept));
        // Assert.Throws wants exactly ArgumentException; a type derived from it would fail the
        // test.
        Assert.Throws<ArgumentException>(() => log.Add(Seats.Sud, 16, 1UL << 4, 1UL << 9, 20));   // took a card not on the table
        Assert.Throws<ArgumentException>(() => log.Add(Seats.Sud, 4, 1UL << 4, 0, 20));          // played a table card
        Assert.Throws<ArgumentException>(() => log.Add(0, 16, 0, 0, 20));
        // The refused plays must leave no entry behind, so the count stays at the two good ones.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void A_horizon_judges_the_line_by_the_policy_play_out()
    {
        foreach (var (position, _) in SearchPositions.Played(4, matches: 1, every: 7))
        {
            // With a horizon of 0 the search looks no further than the given play and values the
            // position after it by the policy's play-out.
            var endgame = new Endgame { Horizon = 0 };
            var (h, c) = PlayoutPolicy.Choose(position);
            // The play is made on a copy, because ValueAfter below needs the position as it was
            // before the play.
            var after = new LeanMatch();
            after.CopyFrom(position);
            after.Apply(h, c);
            double expected = Endgame.Margin(PlayoutPolicy.PlayOut(after));
            Assert.Equal(expected, endgame.ValueAfter(position, h, c), 9);
        }
    }
}
