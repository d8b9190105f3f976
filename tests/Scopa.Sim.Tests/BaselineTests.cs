using Scopa.Cards;
using Scopa.Sim;

namespace Scopa.Sim.Tests;

/// <summary>The two reference players of the simulator, each on a position where its own rule decides.</summary>
public class BaselineTests
{
    private static byte[] B(string codes) =>
        [.. codes.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(c => (byte)CardCode.ToIndex(c))];

    /// <summary>
    /// A position of the given hands, table and stock (top card last); every other card lies in a pile, by turns
    /// in the sud pile and the other one.
    /// </summary>
    private static LeanMatch Position(int players, int seat, string sud, string nord, string table, string stock = "",
        string ovest = "", string est = "")
    {
        ulong placed = 0;
        foreach (var part in new[] { sud, nord, table, stock, ovest, est })
            foreach (byte c in B(part)) placed |= 1UL << c;
        ulong sudPile = 0, otherPile = 0;
        bool toSud = true;
        for (int c = 0; c < 40; c++)
        {
            if ((placed & (1UL << c)) != 0) continue;
            if (toSud) sudPile |= 1UL << c; else otherPile |= 1UL << c;
            toSud = !toSud;
        }
        var match = new LeanMatch();
        match.SetPosition(players, seat, B(stock), B(sud), B(ovest), B(nord), B(est), B(table), sudPile, otherPile, 0, 0, Seats.Sud);
        return match;
    }

    private static string Played(LeanMatch match, (int HandIndex, Capture Capture) play) =>
        CardCode.FromIndex(match.Hand(match.ActiveSeat)[play.HandIndex]);

    [Fact]
    public void Pimc_looks_past_the_largest_capture_to_the_sweep_it_leaves()
    {
        // 7 takes 3 and 4 and leaves the 6 for nord's 6, a sweep; 9 takes 3 and 6 and leaves a 4 nobody can take
        var match = Position(2, Seats.Sud, sud: "07_coppe 09_spade", nord: "06_spade 01_basto", table: "03_spade 04_basto 06_coppe");
        var greedy = Computer.Choose(match.Hand(Seats.Sud), match.Table);
        Assert.Equal("07_coppe", Played(match, (greedy.HandIndex, greedy.Capture)));
        var play = new PimcPlayer(seed: 1).Choose(match);
        Assert.Equal("09_spade", Played(match, play));
        Assert.Equal(new Capture(CaptureKind.Sum, 0b101), play.Capture);
    }

    [Fact]
    public void Pimc_values_a_line_cut_short_by_the_points_taken_so_far()
    {
        // With one play searched, the leaf is the piles as they stand: taking the settebello is a whole point now,
        // while the 2 of cups takes only a card.
        var match = Position(2, Seats.Sud, sud: "02_coppe 07_spade", nord: "05_spade 01_basto", table: "02_basto 07_denar",
            stock: "");
        var play = new PimcPlayer(seed: 1, deals: 1, depth: 1).Choose(match);
        Assert.Equal("07_spade", Played(match, play));
    }

    [Theory]
    // rule 4: the 3 would leave 5 + 3 = 8 for nord to sweep; the 8 leaves 13
    [InlineData("03_spade 08_basto", "05_coppe", "08_basto")]
    // rule 5: neither card takes; the seven stays in the hand although it is the lower card
    [InlineData("07_basto 09_spade", "10_coppe 08_spade", "09_spade")]
    // rule 1 before rule 3: the sweep with the 5 beats the capture of a seven with the 7
    [InlineData("05_spade 07_coppe", "02_spade 03_basto 07_basto", "07_coppe")]
    public void Classic_follows_the_rule_that_decides(string hand, string table, string expected)
    {
        var match = Position(2, Seats.Sud, sud: hand, nord: "01_spade 06_denar 10_basto", table: table,
            stock: StockOf(20, hand, table, "01_spade 06_denar 10_basto"));
        Assert.Equal(expected, Played(match, new ClassicPlayer().Choose(match)));
    }

    /// <summary>The first <paramref name="count"/> cards that are in none of the given places.</summary>
    private static string StockOf(int count, params string[] taken)
    {
        var used = taken.SelectMany(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToHashSet();
        return string.Join(' ', Enumerable.Range(0, 40).Select(CardCode.FromIndex).Where(c => !used.Contains(c)).Take(count));
    }

    [Fact]
    public void Classic_keeps_its_last_face_card_for_the_end()
    {
        // stock empty; the 10 is a dead card (the other tens are in the piles), which alone would make it the throw
        var match = Position(2, Seats.Sud, sud: "10_spade 03_coppe", nord: "03_basto 02_coppe", table: "09_coppe 08_basto");
        Assert.Equal("03_coppe", Played(match, new ClassicPlayer().Choose(match)));
        Assert.True(new ClassicPlayer().Score(match, 0, Capture.None) + 50 > new ClassicPlayer().Score(match, 1, Capture.None));
    }

    [Fact]
    public void Classic_answers_the_partners_lead()
    {
        // nord leads the 4 of cups, est pairs it with the 4 of swords; sud, with nothing to take, throws its 4
        string sud = "04_basto 03_spade 08_coppe 09_spade 10_coppe 06_basto 05_coppe 08_spade 09_basto 10_basto";
        string nord = "04_coppe 01_coppe 01_basto 02_coppe 02_basto 03_coppe 03_basto 05_basto 06_coppe 07_coppe";
        string est = "04_spade 01_spade 02_spade 05_spade 06_spade 07_spade 08_basto 09_coppe 10_spade 07_basto";
        // top card last: est is dealt the top ten, then sud, ovest and nord, each hand in the order dealt
        var deck = new byte[40];
        foreach (var (hand, top) in new[] { (B(est), 39), (B(sud), 29), (B(StockOf(10, sud, nord, est)), 19), (B(nord), 9) })
            for (int i = 0; i < 10; i++) deck[top - i] = hand[i];
        var match = new LeanMatch();
        match.Start(deck, 4, Seats.Nord);
        var log = new PlayLog();
        void Play(string card, Capture capture)
        {
            int index = match.Hand(match.ActiveSeat).IndexOf((byte)CardCode.ToIndex(card));
            log.Add(match, index, capture);
            match.Apply(index, capture);
        }
        Play("04_coppe", Capture.None);
        Play("04_spade", new Capture(CaptureKind.EqualCard, 1));
        Assert.Equal(Seats.Sud, match.ActiveSeat);
        var silent = new ClassicPlayer();
        Assert.Equal("03_spade", Played(match, silent.Choose(match)));
        var answering = new ClassicPlayer { Log = log };
        Assert.Equal("04_basto", Played(match, answering.Choose(match)));
    }
}
