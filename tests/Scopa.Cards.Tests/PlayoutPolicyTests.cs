using Scopa.Cards;
using Scopa.Cards.Variants;

namespace Scopa.Cards.Tests;

public class PlayoutPolicyTests
{
    private const int KingOfCoins = CardCode.DiecibelloIndex, OtherKing = 36, OtherSeven = 24, OtherSevenOnTable = 25, Ace = 0;

    /// <summary>
    /// Sud holds a king, a seven and an ace; the table holds the king of coins and a seven that is not the
    /// settebello. Taking the king of coins is a point where it scores; where it does not, the seven (primiera) is worth more.
    /// </summary>
    private static LeanMatch KingOrSeven(Variant variant)
    {
        byte[] sud = [OtherKing, OtherSeven, Ace];
        byte[] table = [KingOfCoins, OtherSevenOnTable];
        var rest = Enumerable.Range(0, CardCode.DeckSize).Select(c => (byte)c).Where(c => !sud.Contains(c) && !table.Contains(c)).ToArray();
        var match = new LeanMatch();
        // nord holds three cards, the stock deals whole hands of three, two cards were taken by sud before
        ulong taken = 1UL << rest[33] | 1UL << rest[34];
        match.SetPosition(2, Seats.Sud, rest[3..33], sud, [], rest[..3], [], table, taken, 0, 0, 0, Seats.Sud, variant);
        return match;
    }

    [Theory]
    [InlineData(Variant.TreCarteName, false, OtherKing)]
    [InlineData(Variant.TreCarteName, true, OtherSeven)]
    [InlineData("tre-carte,re-bello", true, OtherKing)]
    public void The_king_of_coins_is_chased_only_where_the_rules_score_it(string variant, bool byRules, int played)
    {
        var match = KingOrSeven(Variant.Parse(variant));
        var weights = PolicyWeights.Classic with { ByRules = byRules };
        var (index, capture) = PlayoutPolicy.Choose(match, weights);
        Assert.Equal(played, match.Hand(Seats.Sud)[index]);
        Assert.True(capture.Takes);
    }
}
