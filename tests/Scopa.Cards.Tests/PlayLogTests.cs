using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

/// <summary>The log of a match rebuilt from its recorded plays, against the log kept while the same plays are made.</summary>
public class PlayLogTests
{
    [Theory]
    [InlineData(2, Variant.StandardName, 21)]
    [InlineData(4, Variant.StandardName, 22)]
    [InlineData(2, Variant.TreCarteName, 23)]
    [InlineData(4, Variant.TreCarteName, 24)]
    [InlineData(4, Variant.ScoponeName, 25)]
    [InlineData(2, "tre-carte,asso-piglia-tutto", 26)]
    public void The_log_rebuilt_after_any_play_is_the_one_kept_during_the_match(int players, string name, int seed)
    {
        var variant = Variant.Parse(name);
        while (VariantDeal.IsVoid(variant, players, SearchPositions.Deck(seed))) seed++;
        var match = ScopaMatch.Start(Deck.Shuffled(seed), players, Seats.Sud, variant);
        var lean = new LeanMatch();
        lean.Start(SearchPositions.Deck(seed), players, Seats.Sud, variant);
        var kept = new PlayLog();
        int deals = 1;
        while (!match.IsOver)
        {
            var play = match.PlayComputer();
            var hand = lean.Hand(lean.ActiveSeat).ToArray();
            int index = Array.IndexOf(hand, (byte)CardCode.ToIndex(play.Card));
            ulong positions = 0, taken = Scoring.Mask(play.Taken);
            var table = lean.Table.ToArray();
            for (int i = 0; i < table.Length; i++) if ((taken & 1UL << table[i]) != 0) positions |= 1UL << i;
            var capture = new Capture(play.Capture.Kind, positions);
            kept.Add(lean, index, capture);
            lean.Apply(index, capture);
            if (play.NewDeal) deals++;

            var rebuilt = PlayLog.Of(match);
            Assert.Equal(kept.Entries.ToArray(), rebuilt.Entries.ToArray());
            if (!lean.IsOver) Assert.True(rebuilt.Fits(lean));
        }
        Assert.Equal(variant.Plays, kept.Count);
        // the stock must have been dealt again where the rules deal it again
        Assert.Equal((CardCode.DeckSize - variant.TableAtStart) / (players * variant.HandSize), deals);
        Assert.Equal(deals, kept.Entries.ToArray().Select(e => e.DeckCount).Distinct().Count());
    }

    [Fact]
    public void Plays_that_no_table_allowed_are_refused()
    {
        var match = ScopaMatch.Start(Deck.Shuffled(31), 2, Seats.Sud, Variant.Parse(Variant.TreCarteName));
        var log = new PlayLog();
        // a card laid at the start cannot be played from a hand
        ulong atStart = Scoring.Mask(match.Table);
        int onTable = CardCode.ToIndex(match.Table[0]);
        Assert.Throws<ArgumentException>(() => log.Replay(match.Variant, 2, atStart, [(Seats.Sud, onTable, 0UL)]));
        // nor can a play take a card that was never on the table
        int inHand = CardCode.ToIndex(match.Hand(Seats.Sud)[0]), other = CardCode.ToIndex(match.Hand(Seats.Nord)[0]);
        Assert.Throws<ArgumentException>(() => log.Replay(match.Variant, 2, atStart, [(Seats.Sud, inHand, 1UL << other)]));
    }
}
