/*
 * Tests a match made of several hands, in which each side's points add up until one side has
 * reached the target and is ahead. Level scores at or past the target call for another hand. The
 * lead is asked for before each hand and changes sides after it, starting from the leader drawn
 * for the first.
 */
using Scopa.Cards;

namespace Scopa.Cards.Tests;

public class MatchToPointsTests
{
    [Theory]
    // target, the hands' totals as "sud:other" pairs, over after the last, outcome when over
    [InlineData(11, "6:4", false, Outcome.Drawn)]
    [InlineData(11, "6:4 5:3", true, Outcome.Won)]             // 11 against 7
    [InlineData(11, "6:4 4:8", true, Outcome.Lost)]            // 10 against 12: the other side reached it
    [InlineData(11, "6:6 5:5", false, Outcome.Drawn)]          // 11 each: another hand
    [InlineData(11, "6:6 5:5 2:1", true, Outcome.Won)]
    [InlineData(11, "6:6 5:5 0:0", false, Outcome.Drawn)]      // still level
    [InlineData(11, "12:14", true, Outcome.Lost)]              // both past it in one hand: the higher wins
    [InlineData(21, "11:2 9:8", false, Outcome.Drawn)]         // 20 against 10
    [InlineData(21, "11:2 9:8 1:0", true, Outcome.Won)]
    public void A_match_ends_when_a_side_reaches_the_target_ahead(int target, string hands, bool over, Outcome outcome)
    {
        var match = new MatchToPoints(target);
        foreach (var hand in hands.Split(' '))
        {
            // The match must still be open before each hand, so a row also fails if it ends too
            // early.
            Assert.False(match.IsOver);
            var parts = hand.Split(':');
            match.AddHand(int.Parse(parts[0]), int.Parse(parts[1]));
        }
        Assert.Equal(over, match.IsOver);
        // The outcome is read only for finished matches; in the other rows the value given is not
        // compared.
        if (over)
        {
            Assert.Equal(outcome, match.Outcome);
            Assert.Throws<InvalidOperationException>(() => match.AddHand(1, 0));
        }
    }

    [Theory]
    [InlineData(Seats.SudSide)]
    [InlineData(Seats.OtherSide)]
    public void The_lead_alternates_from_the_first_hands_drawn_leader(int first)
    {
        var match = new MatchToPoints(21);
        var leaders = new List<int>();
        for (int hand = 0; hand < 4; hand++)
        {
            // after the first hand the drawn leader no longer counts
            leaders.Add(match.LeaderSide(hand == 0 ? first : Seats.SudSide));
            // A second call with another argument must give the same side, so the leader stays
            // fixed within a hand, the first one included.
            Assert.Equal(leaders[^1], match.LeaderSide(Seats.OtherSide));
            // Level hands of one point leave both sides at 4, far below 21, so all four hands can
            // be played.
            match.AddHand(1, 1);
        }
        Assert.Equal([first, 1 - first, first, 1 - first], leaders);
    }

    [Fact]
    public void Bad_targets_totals_and_sides_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new MatchToPoints(0));
        // A positive target is not enough: 15 is refused, while 11 and 21 are accepted.
        Assert.Throws<ArgumentOutOfRangeException>(() => new MatchToPoints(15));
        var match = new MatchToPoints(11);
        Assert.Throws<ArgumentOutOfRangeException>(() => match.AddHand(-1, 3));
        Assert.Throws<ArgumentOutOfRangeException>(() => match.LeaderSide(2));
        // The refused totals must not count as a hand.
        Assert.Equal(0, match.Hands);
    }
}
