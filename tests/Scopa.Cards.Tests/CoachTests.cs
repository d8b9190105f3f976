namespace Scopa.Cards.Tests;

/// <summary>The coach's grades against plays whose worth is known exactly, and its blindness to hidden cards.</summary>
public class CoachTests
{
    private static byte B(string code) => (byte)CardCode.ToIndex(code);

    private static byte[] Cards(params string[] codes) => codes.Select(B).ToArray();

    /// <summary>A two-player end with the stock empty: every card not named lies in the piles, split by deck index.</summary>
    private static LeanMatch End(string[] sud, string[] nord, string[] table)
    {
        ulong named = 0;
        foreach (string c in sud.Concat(nord).Concat(table)) named |= 1UL << B(c);
        ulong rest = ((1UL << CardCode.DeckSize) - 1) & ~named;
        ulong sudPile = 0;
        int k = 0;
        for (int i = 0; i < CardCode.DeckSize; i++)
            if ((rest & (1UL << i)) != 0 && k++ % 2 == 0) sudPile |= 1UL << i;
        var m = new LeanMatch();
        m.SetPosition(2, Seats.Sud, [], Cards(sud), [], Cards(nord), [], Cards(table), sudPile, rest & ~sudPile, 0, 0, Seats.Sud);
        return m;
    }

    [Theory]
    //        sud's hand               nord's hand              table                    played   the capture    grade
    [InlineData("05_basto,08_coppe", "01_coppe,09_spade", "02_denar,03_spade", "08_coppe", "", PlayGrade.Mistake)]      // gives up a sweep
    [InlineData("05_basto,08_coppe", "01_coppe,09_spade", "02_denar,03_spade", "05_basto", "0,1", PlayGrade.Best)]      // the sweep
    [InlineData("07_denar,04_coppe", "03_basto,06_spade", "04_spade,03_coppe", "07_denar", "0,1", PlayGrade.Best)]      // the settebello taken with a sweep
    public void Plays_of_a_known_end_are_graded_by_the_points_they_give_away(string sud, string nord, string table, string played, string taken, PlayGrade grade)
    {
        var m = End(sud.Split(','), nord.Split(','), table.Split(','));
        int index = sud.Split(',').ToList().IndexOf(played);
        var capture = taken.Length == 0 ? Capture.None
            : new Capture(CaptureKind.Sum, taken.Split(',').Aggregate(0UL, (mask, p) => mask | 1UL << int.Parse(p)));
        var g = new Coach().Grade(m, index, capture);
        Assert.True(grade == g.Grade, $"loss {g.Loss}, best {g.BestValue}, played {g.PlayedValue}");
        if (grade == PlayGrade.Best) Assert.Equal((index, capture), (g.BestHandIndex, g.BestCapture));
        else Assert.NotEqual((index, capture), (g.BestHandIndex, g.BestCapture));
    }

    [Fact]
    public void Every_play_of_real_ends_gets_the_grade_of_its_exact_loss()
    {
        var endgame = new Endgame();
        var coach = new Coach();
        var cards = new int[64];
        var captures = new Capture[64];
        var match = new LeanMatch();
        int graded = 0, notBest = 0;
        for (int seed = 0; graded < 60; seed++)
        {
            match.Start(Scopa.Cards.Deck.Shuffled(500 + seed).Select(B).ToArray(), 2, Seats.Sud);
            while (match.DeckCount > 0 || match.HandCount(1) + match.HandCount(3) > 6) match.PlayGreedy();
            int n = LegalCaptures.AllPlays(match.Hand(match.ActiveSeat), match.Table, cards, captures);
            if (n < 2) continue;
            int sign = Seats.SideOf(match.ActiveSeat, 2) == Seats.SudSide ? 1 : -1;
            var exact = Enumerable.Range(0, n).Select(i => sign * endgame.ValueAfter(match, cards[i], captures[i])).ToArray();
            for (int i = 0; i < n; i++)
            {
                var g = coach.Grade(match, cards[i], captures[i]);
                Assert.Equal(Coach.GradeOf(exact.Max() - exact[i]), g.Grade);
                if (g.Grade != PlayGrade.Best) notBest++;
                graded++;
            }
        }
        Assert.True(notBest > 5, "the ends must hold plays that are not the best");
    }

    [Fact]
    public void A_grade_never_depends_on_the_hidden_cards()
    {
        // The same visible position with the unseen cards dealt two ways between nord's hand and the stock.
        var coach = new Coach();
        var a = new LeanMatch();
        a.Start(Scopa.Cards.Deck.Shuffled(77).Select(B).ToArray(), 2, Seats.Sud);
        for (int i = 0; i < 3; i++) a.PlayGreedy();
        Assert.Equal(Seats.Nord, a.ActiveSeat);
        a.PlayGreedy();
        // Nord's hand traded with the first cards of the stock: what sud sees is the same.
        var nord = a.Hand(Seats.Nord).ToArray();
        var stock = Stock(a);
        var hiddenSwapped = new LeanMatch();
        hiddenSwapped.SetPosition(2, a.ActiveSeat, nord.Concat(stock.Skip(nord.Length)).ToArray(), a.Hand(Seats.Sud), [],
            stock.Take(nord.Length).ToArray(), [], a.Table, a.SudPile, a.OtherPile, a.SudSweeps, a.OtherSweeps, a.LastTakerSeat);
        Assert.NotEqual(nord, hiddenSwapped.Hand(Seats.Nord).ToArray());
        var hand = a.Hand(Seats.Sud).ToArray();
        var plays = new int[64];
        var captures = new Capture[64];
        int n = LegalCaptures.AllPlays(hand, a.Table, plays, captures);
        for (int i = 0; i < n; i++)
            Assert.Equal(coach.Grade(a, plays[i], captures[i]), coach.Grade(hiddenSwapped, plays[i], captures[i]));
    }

    /// <summary>The stock's cards: every card that is in no hand, on no table and in no pile.</summary>
    private static byte[] Stock(LeanMatch m)
    {
        ulong placed = m.SudPile | m.OtherPile;
        foreach (int seat in new[] { 1, 2, 3, 4 }) foreach (byte c in m.Hand(seat)) placed |= 1UL << c;
        foreach (byte c in m.Table) placed |= 1UL << c;
        return Enumerable.Range(0, CardCode.DeckSize).Where(i => (placed & (1UL << i)) == 0).Select(i => (byte)i).ToArray();
    }
}
