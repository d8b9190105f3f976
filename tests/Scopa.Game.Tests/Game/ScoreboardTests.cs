/*
 * Checks the score screen on piles dealt by hand instead of a played match. Score fills both
 * piles, runs the scoring coroutine until Result is set and lets the screen settle; the tests then
 * read the scoreboard, the heading and the totals that this run filled. Expected points come from
 * Scoring.Score on the same split, so the table and the scoring rules have to agree. The layout
 * test compares screen rectangles through Inside and Overlap, which both allow half a pixel for
 * rounding.
 */
using Scopa.Cards;
using Scopa.Engine.Scene;
using Scopa.Game;
using Scopa.Game.Assets.Screens;

namespace Scopa.Game.Tests.Game;

/// <summary>The score screen's table: one line per point in order, each taker marked, the totals, the sides' names.</summary>
public sealed class ScoreboardTests
{
    /// <summary>Deals the piles by hand (sud takes <paramref name="sudCodes"/>, the other side the rest) and scores.</summary>
    internal static GameManager Score(GameFixture f, string[] sudCodes, int sudSweeps, int otherSweeps)
    {
        f.WaitForDeal();
        var g = f.Game;
        var all = Deck.GenerateDeck();
        // The other side gets whatever sud lacks, so the two piles always complete one deck
        // without a card in both.
        var other = all.Where(c => !sudCodes.Contains(c)).ToArray();
        foreach (var code in sudCodes) g.CreaCarta(code, g.mazzetto_giocatore, false, false);
        foreach (var code in other) g.CreaCarta(code, g.mazzetto_nord, false, false);
        // The card nodes made above only fill the table's piles. These lists are filled with the
        // same codes, and are cleared first so that nothing taken earlier is counted.
        g.SudPile.Clear();
        g.OtherPile.Clear();
        g.SudPile.AddRange(sudCodes);
        g.OtherPile.AddRange(other);
        // Sweeps cannot be worked out from the piles, so they are set by hand, before the
        // coroutine that reads them starts.
        g.punto_scopa_giocatore = sudSweeps;
        g.punto_scopa_avversario = otherSweeps;
        // The coroutine moves on only while the host advances. Reaching the limit of 5 without a
        // Result fails here rather than later on a null.
        g.StartCoroutine(g.calcolo_punteggi());
        Assert.True(f.Host.AdvanceUntil(() => g.Result is not null, 5));
        // Two more frames and a layout pass after the Result, so the labels and rectangles that
        // the callers read are up to date.
        f.Host.AdvanceFrames(2);
        f.Host.RunLayout();
        return g;
    }

    // Every coin and every seven but the seven of cups: denari, settebello, diecibello and primiera to sud; the
    // other side keeps more cards.
    internal static readonly string[] CoinsAndSevens = [.. Deck.GenerateDeck().Where(c => c.EndsWith("_denar") || c is "07_basto" or "07_spade")];
    // Twenty cards of every suit but coins: nobody takes the cards, coins, sevens and primiera go the other way.
    static readonly string[] TwentyWithoutCoins = [.. Deck.GenerateDeck().Where(c => !c.EndsWith("_denar")).Take(20)];

    /// <summary>
    /// With CoinsAndSevens sud has 12 cards and four points, the other side 28 cards and one. With
    /// TwentyWithoutCoins the cards are 20 each and the other side has four points. Adding the
    /// sweeps gives totals of 6-2, 0-7, 5-5 and 5-4, so a win, a loss and a draw all occur.
    /// </summary>
    public static TheoryData<string, string[], int, int> Cases() => new()
    {
        { "computer2", CoinsAndSevens, 2, 1 },
        { "computer2", TwentyWithoutCoins, 0, 3 },
        { "computer4", CoinsAndSevens, 1, 4 },
        { "computer4", TwentyWithoutCoins, 5, 0 },
    };

    /// <summary>
    /// Rows are compared by position, so a new or moved key in ScoreboardRows.Keys must be matched
    /// in both arrays below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_point_has_its_line_in_order_with_its_taker_marked_and_the_totals_agree(string play, string[] sudCodes, int sudSweeps, int otherSweeps)
    {
        using var f = new GameFixture(play, seed: 4);
        var g = Score(f, sudCodes, sudSweeps, otherSweeps);
        // Scored again outside the game from the same split, as the reference for the table, the
        // panel totals and the Result.
        var expected = Scoring.Score(sudCodes, Deck.GenerateDeck().Where(c => !sudCodes.Contains(c)).ToList(), sudSweeps, otherSweeps);
        var board = g.scoreboard!;
        Assert.Equal(ScoreboardRows.Keys, board.Rows.Select(r => r.Key));
        // The order must be that of the table's rows: denari, diecibello, settebello, carte,
        // primiera, sweeps. The last entry is a count and can exceed 1.
        int[] sud = [expected.Sud.DenariPoint, expected.Sud.DiecibelloPoint, expected.Sud.SettebelloPoint, expected.Sud.CartePoint, expected.Sud.PrimieraPoint, sudSweeps];
        int[] other = [expected.Other.DenariPoint, expected.Other.DiecibelloPoint, expected.Other.SettebelloPoint, expected.Other.CartePoint, expected.Other.PrimieraPoint, otherSweeps];
        Assert.Equal(sud, board.Rows.Select(r => r.Sud));
        Assert.Equal(other, board.Rows.Select(r => r.Other));
        for (int i = 0; i < sud.Length; i++)
        {
            string key = ScoreboardRows.Keys[i];
            // Side 1 is sud and side 2 the other. Equal points mark neither: at 20 cards each the
            // carte line is 0-0 and both calls must return false.
            Assert.Equal(sud[i] > other[i], board.Marked(key, 1));
            Assert.Equal(other[i] > sud[i], board.Marked(key, 2));
            // The line shows the label and both points on screen.
            var row = board.Node.Find("riga_" + key)!;
            Assert.True(row.ActiveInHierarchy);
            Assert.Equal(sud[i].ToString(), GameManager.LabelText(row.Find("punti_sud")));
            Assert.Equal(other[i].ToString(), GameManager.LabelText(row.Find("punti_altro")));
        }
        // The counts behind the points stand beside them.
        Assert.Equal(expected.Sud.Cards.ToString(), board.Rows[3].SudDetail);
        // Index 4 is primiera and index 3 above is carte. The detail is the value compared, not
        // the point won: sud's carte detail is 12 with CoinsAndSevens.
        Assert.Equal(expected.Other.Primiera.ToString(), board.Rows[4].OtherDetail);
        Assert.Equal(g.Phrase("settebello"), board.Rows[2].Label);
        Assert.Equal("ESCOBA", board.Rows[5].Label);

        Assert.Equal(expected.Sud.Total, g.Result!.SudTotal);
        Assert.Equal(expected.Other.Total, g.Result.OtherTotal);
        Assert.Equal(expected.Sud.Total.ToString(), GameManager.LabelText(g.punteggi_totale_giocatore));
        Assert.Equal(expected.Other.Total.ToString(), GameManager.LabelText(g.punteggi_totale_avversario));
        // The total labels must hang directly in the table's own last line, so the fields of the
        // game and the table on screen cannot show different numbers.
        Assert.Same(board.Node.Find("riga_totale"), g.punteggi_totale_giocatore.Parent);
        Assert.Equal("Total", GameManager.LabelText(board.Node.Find("riga_totale/voce")));
    }

    /// <summary>
    /// The headings are fixed side names rather than "you" and "opponents". Below them each side
    /// lists its two players, one per line: sud then nord, est then ovest.
    /// </summary>
    [Fact]
    public void The_four_player_sides_name_their_players_so_both_partners_read_the_same_match()
    {
        using var f = new GameFixture("computer4", seed: 4);
        var g = Score(f, CoinsAndSevens, 0, 0);
        var card = g.panel_punteggi.GetChild(0);
        Assert.Equal("Nord-Sud", GameManager.LabelText(card.Find("tabellone/intestazione/nome_giocatore_punteggi")));
        Assert.Equal("Est-Ovest", GameManager.LabelText(card.Find("tabellone/intestazione/nome_avversario_punteggi")));
        string Seat(Node n) => GameManager.LabelText(n);
        Assert.Equal(Seat(g.nome_avatar_giocatore) + "\n" + Seat(g.nome_avatar_nord), g.scoreboard!.SudPlayers);
        Assert.Equal(Seat(g.nome_avatar_est) + "\n" + Seat(g.nome_avatar_ovest), g.scoreboard.OtherPlayers);
        // Two blank names would also satisfy the comparison above, so at least nord's has to hold
        // real text.
        Assert.False(string.IsNullOrWhiteSpace(Seat(g.nome_avatar_nord)));
        // The texts of the result keep the sides' names as their first lines.
        Assert.StartsWith("<color=black>Nord-Sud</color>\n", g.Result!.SudText);
    }

    /// <summary>
    /// In the duel the heading itself carries the opponent's name, and the player lists are empty
    /// strings, not null.
    /// </summary>
    [Fact]
    public void The_two_player_sides_are_the_player_and_the_opponent_with_nobody_listed_under_them()
    {
        using var f = new GameFixture("computer2", seed: 4);
        var g = Score(f, CoinsAndSevens, 0, 0);
        var head = g.panel_punteggi.GetChild(0).Find("tabellone/intestazione")!;
        Assert.Equal(f.Host.Setup().enemyname, GameManager.LabelText(head.Find("nome_avversario_punteggi")));
        Assert.Equal("", g.scoreboard!.SudPlayers);
        Assert.Equal("", g.scoreboard.OtherPlayers);
    }

    /// <summary>
    /// The sizes run from a small landscape window through a portrait one to a very large one,
    /// because the limits below are in screen pixels and do not grow with the window.
    /// </summary>
    [Theory]
    [InlineData("computer2", 800, 480)]
    [InlineData("computer4", 800, 480)]
    [InlineData("computer4", 1280, 720)]
    [InlineData("computer2", 720, 1280)]
    [InlineData("computer4", 3840, 2160)]
    public void The_table_and_the_buttons_fit_the_card_without_covering_each_other(string play, int width, int height)
    {
        using var f = new GameFixture(play, width, height, seed: 4);
        var g = Score(f, CoinsAndSevens, 1, 1);
        var card = g.panel_punteggi.GetChild(0).ScreenRect;
        var board = g.scoreboard!.Node.ScreenRect;
        var buttons = new[] { g.esci_button, g.panel_punteggi.GetChild(0).Find(ResultsServices.ShareButton)!, g.panel_punteggi.GetChild(0).Find(ResultsServices.RateButton)! };
        Assert.True(Inside(card, board), $"the table {board} leaves the card {card}");
        foreach (var b in buttons)
        {
            var r = b.ScreenRect;
            Assert.True(Inside(card, r), $"{b.Name} {r} leaves the card {card}");
            Assert.False(Overlap(board, r), $"{b.Name} {r} covers the table {board}");
            Assert.True(r.Height >= 44, $"{b.Name} is {r.Height} px tall");
            // Each pair is compared in both directions; only the button itself is left out.
            foreach (var o in buttons)
                if (o != b) Assert.False(Overlap(r, o.ScreenRect), $"{b.Name} covers {o.Name}");
        }
        foreach (var label in g.scoreboard.Node.GetComponentsInChildren<Scopa.Engine.Widgets.Label>())
        {
            // An empty label shows nothing that could be cut or too small, such as the player
            // lists in the duel.
            if (label.PlainText.Length == 0) continue;
            Assert.True(Inside(board, label.Node.ScreenRect), $"{label.Node.Path} {label.Node.ScreenRect} leaves the table {board}");
            Assert.True(label.UsedFontSize >= 14, $"{label.Node.Path} is {label.UsedFontSize} px");
        }
    }

    /// <summary>
    /// An edge may stick out by up to half a pixel: with outer ending at 800, an XMax of 800.4
    /// passes and 800.6 fails.
    /// </summary>
    static bool Inside(Scopa.Engine.Rendering.Rect outer, Scopa.Engine.Rendering.Rect r) =>
        r.X >= outer.X - 0.5f && r.Y >= outer.Y - 0.5f && r.XMax <= outer.XMax + 0.5f && r.YMax <= outer.YMax + 0.5f;

    /// <summary>
    /// True only when the two share more than half a pixel on both axes. Rectangles that merely
    /// touch, one ending at 100 and the next starting there, do not overlap.
    /// </summary>
    static bool Overlap(Scopa.Engine.Rendering.Rect a, Scopa.Engine.Rendering.Rect b) =>
        a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;
}
