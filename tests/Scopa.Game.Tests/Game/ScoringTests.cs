/*
 * Checks what scoring a match leaves behind: the result panel, the stored counters and coins, the
 * review request and the match history. ScoreAllToSud gives sud the whole deck, worth five points,
 * so the sweeps alone decide between win, draw and loss. Stored values a test depends on go in
 * through beforeStart, and are read back from the settings once Result is set.
 */
using Scopa.Cards;
using Scopa.Engine.Settings;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The end of the match: the results panel, the statistics, the coins and the review trigger.</summary>
public sealed class ScoringTests
{
    /// <summary>Puts every card in sud's pile (5 points) and scores with the given sweeps.</summary>
    static GameManager ScoreAllToSud(GameFixture f, int sudSweeps, int otherSweeps)
    {
        f.WaitForDeal();
        var g = f.Game;
        foreach (var code in Deck.GenerateDeck()) g.CreaCarta(code, g.mazzetto_giocatore, false, false);
        // The pile as the match state holds it, which the scoring reads.
        g.SudPile.Clear();
        g.OtherPile.Clear();
        g.SudPile.AddRange(Deck.GenerateDeck());
        // Set before the coroutine starts, since it adds them to the five points: 1 and 2 end as
        // 6-2.
        g.punto_scopa_giocatore = sudSweeps;
        g.punto_scopa_avversario = otherSweeps;
        g.StartCoroutine(g.calcolo_punteggi());
        Assert.True(f.Host.AdvanceUntil(() => g.Result is not null, 5));
        return g;
    }

    /// <summary>
    /// Sud's five points plus the sweeps make the three outcomes: 5-5 is a draw, 6-2 a win, 5-6 a
    /// loss.
    /// </summary>
    [Theory]
    [InlineData(0, 5, "nessun_vincitore", false)]
    [InlineData(1, 2, "hai_vinto", true)]
    [InlineData(0, 6, "hai_perso", false)]
    public void Outcome_sets_title_coins_and_counters(int sudSweeps, int otherSweeps, string titleKey, bool coin)
    {
        using var f = new GameFixture("computer2", seed: 4, beforeStart: s => s.SetInt("monete", 20));
        var g = ScoreAllToSud(f, sudSweeps, otherSweeps);
        int sud = 5 + sudSweeps;
        Assert.Equal(sud, g.Result!.SudTotal);
        Assert.Equal(otherSweeps, g.Result.OtherTotal);
        Assert.Equal(g.Phrase(titleKey), GameManager.LabelText(g.punteggi_titolo));
        Assert.Equal(coin, g.moneta.ActiveSelf);
        var s = f.Settings;
        Assert.Equal(1, s.GetInt("numero_partite_giocato"));
        // From the 20 coins stored before the start, a win adds 10, a loss takes 5 and a draw
        // changes nothing.
        int expectedCoins = sud > otherSweeps ? 30 : sud < otherSweeps ? 15 : 20;
        Assert.Equal(expectedCoins, s.GetInt("monete"));
        Assert.Equal(sud > otherSweeps ? 1 : 0, s.GetInt("numero_partite_vinte"));
        Assert.Equal(sud < otherSweeps ? 1 : 0, s.GetInt("numero_partite_perse"));
        Assert.Equal(sud > otherSweeps ? 10 : 0, s.GetInt("partite_vinte"));
        // The keys must be stored even when their value is 0; after a draw all three are.
        Assert.All(new[] { "partite_vinte", "numero_partite_vinte", "numero_partite_perse" }, key => Assert.True(s.Has(key), key));
        Assert.Equal(0, g.HighlightedSeat);
        string[] sudLines = g.Result.SudText.Split('\n');
        // In the duel the text is just the six point lines, with no side name on top, so the
        // sweeps are at index 5.
        Assert.Equal(6, sudLines.Length);
        Assert.Equal(g.Phrase("denari") + ": 1", sudLines[0]);
        Assert.Equal(g.Phrase("scopa").Trim() + ": " + sudSweeps, sudLines[5]);
    }

    /// <summary>
    /// The count is raised before it is compared: 1 and 4 played before become 2 and 5, which ask;
    /// none and 2 become 1 and 3, which do not.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(4, true)]
    public void The_review_is_asked_at_the_listed_match_counts(int? playedBefore, bool asked)
    {
        // No count stored: this is the first match scored, and 1 is not a listed count.
        using var f = new GameFixture("computer2", seed: 4, beforeStart: s => { if (playedBefore is int n) s.SetInt("numero_partite_giocato", n); });
        ScoreAllToSud(f, 0, 0);
        Assert.Equal(asked ? 1 : 0, f.Reviews.Requests);
        Assert.Equal((playedBefore ?? 0) + 1, f.Settings.GetInt("numero_partite_giocato"));
    }

    /// <summary>
    /// Records are separated by semicolons and their fields by commas. Left as it is, this name
    /// would turn the two records into three. The new record comes first and the old one must stay
    /// unchanged.
    /// </summary>
    [Fact]
    public void A_name_with_record_separators_cannot_split_the_history()
    {
        using var f = new GameFixture("computer2", seed: 4, beforeStart: s => s.SetString("Scores", ";1,2,01/01/2026 10:00,old"));
        // The name has to be in place before scoring, which is when the record is written.
        f.Host.Setup().enemyname = "bad;name,here";
        ScoreAllToSud(f, 0, 0);
        string[] records = f.Settings.GetString("Scores").Split(';', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, records.Length);
        Assert.Equal(4, records[0].Split(',').Length);
        Assert.Equal("1,2,01/01/2026 10:00,old", records[1]);
    }
}
