/*
 * Tests ExpertPlayer, the exact Endgame search and PlayoutPolicy, mostly on positions reached by
 * playing seeded decks. Expert must choose alike when the hidden cards are dealt anew, play
 * legally and outscore the greedy rule. Endgame.ValueAfter is checked against the plain Minimax
 * below, and then serves as the yardstick for Expert's own choice in ends with an empty stock.
 * When both of those tests fail, look at the search first.
 */
using System.Numerics;
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class ExpertPlayerTests
{
    /// <summary>
    /// Turns codes parted by spaces into deck indexes; an empty string gives an empty array, which
    /// stands for an empty table or a play that takes nothing.
    /// </summary>
    private static byte[] B(string codes) =>
        codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (byte)CardCode.ToIndex(c)).ToArray();

    private static byte[] Deck(int seed) => Cards.Deck.Shuffled(seed).Select(c => (byte)CardCode.ToIndex(c)).ToArray();

    /// <summary>
    /// Drops the play log that comes with each position, since Expert is given none.
    /// </summary>
    private static IEnumerable<LeanMatch> Positions(int players, int matches, int every) =>
        SearchPositions.Played(players, matches, every).Select(p => p.Match);

    private static LeanMatch Redealt(LeanMatch match, Random random) => SearchPositions.Redealt(match, random);

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Expert_never_reads_a_hidden_card(int players)
    {
        var random = new Random(players);
        var expert = new ExpertPlayer(seed: 9);
        int checkedPositions = 0, changedWorlds = 0;
        foreach (var position in Positions(players, matches: 6, every: 3))
        {
            // One player answers for the position and both re-deals, so equality also needs Choose
            // to give the same answer when it is called again.
            var choice = expert.Choose(position);
            for (int k = 0; k < 2; k++)
            {
                var other = Redealt(position, random);
                // Counts the re-deals in which the next player's hand came out different. Without
                // such changes the equality below would prove nothing.
                if (!other.Hand(Seats.Next(position.ActiveSeat, players)).SequenceEqual(position.Hand(Seats.Next(position.ActiveSeat, players)))) changedWorlds++;
                Assert.Equal(choice, expert.Choose(other));
            }
            checkedPositions++;
        }
        Assert.True(checkedPositions > 60);
        // Each position adds up to two changed worlds, so this asks for a little over a quarter of
        // the re-deals: with 61 positions, at least 31 of 122.
        Assert.True(changedWorlds > checkedPositions / 2, "the re-deals must really move the hidden cards");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Expert_plays_only_legal_moves_and_beats_the_greedy_rule_at_either_side(int players)
    {
        var expert = new ExpertPlayer(seed: 4);
        var match = new LeanMatch();
        int margin = 0;
        for (int m = 0; m < 24; m++)
        {
            int expertSide = m % 2;
            // Matches m and m + 1, for even m, share a deck and swap Expert's side, so a deck that
            // favours one side does not decide the margin.
            match.Start(Deck(900 + m / 2), players, Seats.Sud);
            while (!match.IsOver)
            {
                if (Seats.SideOf(match.ActiveSeat, players) == expertSide)
                {
                    // Hand and table are copied before the choice, because the legality check must
                    // see the cards as they lay before the play.
                    var hand = match.Hand(match.ActiveSeat).ToArray();
                    var table = match.Table.ToArray();
                    var (index, capture) = expert.Choose(match);
                    Assert.True(PlayCheck.IsLegal(CardCode.ValueOf(hand[index]), table, capture));
                    match.Apply(index, capture);
                }
                else match.PlayGreedy();
            }
            // The cards still on the table must be settled before Score is read, or they would be
            // missing from it.
            match.TakeLastCards();
            var score = match.Score();
            // The score difference is Sud's side less the other, so it is turned round when Expert
            // sits on the other side: 3 to 5 then counts as +2.
            margin += (score.Sud.Total - score.Other.Total) * (expertSide == Seats.SudSide ? 1 : -1);
        }
        // More than 24 points over 24 hands is an average above one point a hand.
        Assert.True(margin > 24, $"expert's margin over 24 hands: {margin}");
    }

    /// <summary>Plain minimax over every legal play, for checking the pruned search.</summary>
    private static double Minimax(LeanMatch node)
    {
        if (node.IsOver)
        {
            // TakeLastCards changes the match, so it works on a copy and the caller's node stays
            // as it was.
            var end = new LeanMatch();
            end.CopyFrom(node);
            end.TakeLastCards();
            return Endgame.Margin(end.Score());
        }
        // Values are margins for Sud's side throughout: that side picks the highest child and the
        // other side the lowest, with no change of sign between levels.
        bool max = Seats.SideOf(node.ActiveSeat, node.Players) == Seats.SudSide;
        // Each call needs buffers of its own, because the recursion below would overwrite plays
        // that this loop has yet to try.
        var cards = new int[64];
        var captures = new Capture[64];
        int n = LegalCaptures.AllPlays(node.Hand(node.ActiveSeat), node.Table, cards, captures);
        double best = max ? double.NegativeInfinity : double.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var child = new LeanMatch();
            child.CopyFrom(node);
            child.Apply(cards[i], captures[i]);
            double v = Minimax(child);
            best = max ? Math.Max(best, v) : Math.Min(best, v);
        }
        return best;
    }

    /// <summary>Ends of real matches with few cards left in the hands (two and four players).</summary>
    private static IEnumerable<LeanMatch> Ends(int players, int cardsLeft, int count)
    {
        var match = new LeanMatch();
        for (int m = 0; count > 0; m++)
        {
            match.Start(Deck(300 + m), players, Seats.Sud);
            // Greedy play goes on until the stock is empty and the hands together hold at most
            // cardsLeft cards. All four seats are summed, so the same condition serves two and
            // four players.
            while (match.DeckCount > 0 || match.HandCount(1) + match.HandCount(2) + match.HandCount(3) + match.HandCount(4) > cardsLeft)
                match.PlayGreedy();
            // The one match is started again for the next deck, so a copy is handed out that later
            // rounds do not touch.
            var copy = new LeanMatch();
            copy.CopyFrom(match);
            count--;
            yield return copy;
        }
    }

    [Theory]
    [InlineData(2, 6)]
    [InlineData(2, 8)]
    [InlineData(4, 8)]
    public void Endgame_search_finds_the_minimax_value_of_every_play(int players, int cardsLeft)
    {
        var endgame = new Endgame();
        var cards = new int[64];
        var captures = new Capture[64];
        foreach (var end in Ends(players, cardsLeft, 12))
        {
            int n = LegalCaptures.AllPlays(end.Hand(end.ActiveSeat), end.Table, cards, captures);
            for (int i = 0; i < n; i++)
            {
                var child = new LeanMatch();
                child.CopyFrom(end);
                child.Apply(cards[i], captures[i]);
                // ValueAfter takes the position before the play and Minimax the one after it. Both
                // count for Sud's side, so they compare without a sign, to nine decimals.
                Assert.Equal(Minimax(child), endgame.ValueAfter(end, cards[i], captures[i]), 9);
            }
        }
    }

    [Fact]
    public void With_every_card_known_and_few_left_expert_plays_a_best_end()
    {
        var expert = new ExpertPlayer();
        var endgame = new Endgame();
        var cards = new int[64];
        var captures = new Capture[64];
        int positions = 0;
        // With two players and no stock, the cards Expert cannot see are exactly the other hand,
        // so nothing is left to guess.
        foreach (var end in Ends(2, 10, 30))
        {
            int n = LegalCaptures.AllPlays(end.Hand(end.ActiveSeat), end.Table, cards, captures);
            // ValueAfter counts for Sud's side; the sign turns it to the side to move, so that
            // higher is better for whoever plays.
            int sign = Seats.SideOf(end.ActiveSeat, 2) == Seats.SudSide ? 1 : -1;
            double best = double.NegativeInfinity;
            for (int i = 0; i < n; i++) best = Math.Max(best, sign * endgame.ValueAfter(end, cards[i], captures[i]));
            var (h, c) = expert.Choose(end);
            // The value is compared and not the play, since several plays can be equally good.
            Assert.Equal(best, sign * endgame.ValueAfter(end, h, c), 9);
            positions++;
        }
        Assert.Equal(30, positions);
    }

    [Theory]
    // table, hand, the card the policy plays, the cards it takes
    [InlineData("03_basto 04_coppe", "07_spade 02_coppe", "07_spade", "03_basto 04_coppe")]        // a sweep
    [InlineData("03_basto", "05_coppe 09_spade", "09_spade", "")]                               // 3+5 would leave a sweep of 8
    [InlineData("02_basto 05_coppe 03_spade 07_denar", "07_coppe 04_spade", "07_coppe", "07_denar")] // the settebello, single card
    [InlineData("02_basto 05_coppe 03_spade 07_denar", "07_coppe 10_spade", "10_spade", "03_spade 07_denar")] // the settebello with the 3 rather than three cards
    // three cards and a coin either way; the 8 leaves a 2 with two 2s unseen, the 6 a 4 with three 4s unseen
    [InlineData("04_basto 03_denar 01_spade 02_coppe", "06_spade 08_basto", "08_basto", "04_basto 03_denar 01_spade")]
    public void Play_out_policy_takes_what_is_worth_and_leaves_no_easy_sweep(string table, string hand, string card, string taken)
    {
        var t = B(table);
        var h = B(hand);
        var match = new LeanMatch();
        // Except keeps the ascending order of the range, which the slices below rely on.
        var rest = Enumerable.Range(0, 40).Select(i => (byte)i).Except(t).Except(h).ToArray();
        // the lowest cards left lie in the other side's pile, nord holds the next ten, the stock the last twenty
        int piled = rest.Length - 30;
        // A pile is a mask with one bit for each deck index. For a table of two and a hand of two,
        // 36 cards are left and the first six go here; table and hand together must not exceed ten
        // cards.
        ulong pile = 0;
        foreach (byte c in rest[..piled]) pile |= 1UL << c;
        match.SetPosition(2, Seats.Sud, rest[(piled + 10)..], h, [], rest[piled..(piled + 10)], [], t, 0, pile, 0, 0, Seats.Nord);
        var (index, capture) = PlayoutPolicy.Choose(match);
        Assert.Equal(CardCode.ToIndex(card), h[index]);
        // The capture names table positions, so they are turned into cards first; both lists are
        // sorted because the order of taking does not matter.
        Assert.Equal(B(taken).OrderBy(x => x), Captures.Positions(capture.Positions).Select(p => t[p]).OrderBy(x => x));
        Assert.True(PlayCheck.IsLegal(CardCode.ValueOf(h[index]), t, capture));
    }
}
