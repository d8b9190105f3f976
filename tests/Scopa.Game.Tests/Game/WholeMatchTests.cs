/*
 * Plays complete matches against the computer and checks the final cards, the totals and the
 * stored settings. In the pointer tests PlayOut waits for each of sud's turns, picks a card by the
 * computer's own rule and plays it through pointer events until a result exists.
 * AssertCardsAndTotals then recounts the piles, and AssertStoredKeys checks the record, the coins
 * and the counters. The other tests let the game play sud by itself, one of them noting who leads
 * each deal.
 */
using System.Globalization;
using Scopa.Cards;
using Scopa.Engine.Scene;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>Whole matches against the computer, sud played by a script through real pointer events.</summary>
public sealed class WholeMatchTests
{
    /// <summary>
    /// Plays sud's turns until the match is scored: the computer's own rule picks the card; where the chosen set
    /// lies uncovered on the table it is selected by taps first, so both the selected and the automatic capture
    /// are exercised.
    /// </summary>
    static int PlayOut(GameFixture f, double maxSeconds = 400)
    {
        // Counts sud's plays only, and the count is returned so that a test can tell that the
        // match took the right number of turns.
        int plays = 0;
        double end = f.Host.Clock.Time + maxSeconds;
        while (f.Game.Result is null && f.Host.Clock.Time < end)
        {
            // The active seat alone is not enough: cards may still be flying, or the hand on
            // screen may not yet match the hand in the game. A play is made only when all is
            // settled and the timer runs. Sixty seconds without such a moment end the loop, and
            // the caller then finds no result.
            if (!f.Host.AdvanceUntil(() => f.Game.Result is not null || (f.Host.Setup().giocatore_attivo == 1 && !f.Host.Setup().is_gameover &&
                    f.Game.CardsInFlight == 0 && f.Game.carte_in_mano_giocatore.Count > 0 &&
                    f.Game.carte_mano_giocatore_tavolo.ChildCount == f.Game.carte_in_mano_giocatore.Count &&
                    f.Game.Timer is { keepTime: true }), 60))
                break;
            if (f.Game.Result is not null) break;
            var hand = f.Hand();
            var table = f.Game.TableCards();
            var choice = Computer.Choose(hand.Select(c => c.Name).ToList(), table.Select(c => c.Name).ToList());
            var card = hand[choice.HandIndex];
            // The choice names its cards by their positions in the table list, so the same
            // snapshot must serve for the choosing and for this lookup.
            var set = Captures.Positions(choice.Combination).Select(i => table[i]).ToList();
            f.Host.RunLayout();
            // A tap reaches the topmost node, so the set is tapped only if each card is the one
            // hit at its own centre. Single captures and covered sets are left to the automatic
            // capture.
            if (set.Count > 1 && set.All(t => f.Host.Input.HitTest(t.ScreenCenter) == t))
                foreach (var t in set) f.Tap(t);
            f.PlayToTable(card);
            plays++;
        }
        return plays;
    }

    static void AssertCardsAndTotals(GameManager g)
    {
        var sud = g.PileCodes(g.mazzetto_giocatore);
        var other = g.PileCodes(g.mazzetto_nord);
        var table = g.TableCards().Select(c => c.Name).ToList();
        // The total and the distinct count are both needed: forty cards with one doubled would
        // pass the first check and fail the second.
        Assert.Equal(40, sud.Count + other.Count + table.Count);
        Assert.Equal(40, sud.Concat(other).Concat(table).Distinct().Count());
        var recount = Scoring.Score(sud, other, g.punto_scopa_giocatore, g.punto_scopa_avversario);
        Assert.Equal(recount.Sud.Total, g.Result!.SudTotal);
        Assert.Equal(recount.Other.Total, g.Result.OtherTotal);
        // The match must be scored exactly once, since a second scoring would store the result and
        // move the coins again.
        Assert.Equal(1, g.ScoringCount);
        Assert.True(g.panel_punteggi.ActiveSelf);
    }

    static void AssertStoredKeys(GameFixture f, string names)
    {
        var g = f.Game;
        var s = f.Settings;
        int sudTotal = g.Result!.SudTotal, otherTotal = g.Result.OtherTotal;
        Assert.Equal(1, s.GetInt("numero_partite_giocato"));
        // The slash in a date format stands for the culture's own separator, so the culture is
        // fixed to get real slashes on any machine.
        Assert.Equal(DateTime.Now.ToString("dd/MM/yyyy", CultureInfo.GetCultureInfo("en-US")), s.GetString("data_inizio_conteggio"));
        string scores = s.GetString("Scores");
        Assert.StartsWith($";{sudTotal},{otherTotal},", scores);
        Assert.EndsWith("," + names, scores);
        // One match leaves one record; the empty piece before the leading semicolon is dropped by
        // the split.
        Assert.Single(scores.Split(';', StringSplitOptions.RemoveEmptyEntries));
        // Starting from 30 coins, a win gives 10 and ends at 40, a loss takes 5 and ends at 25,
        // and a draw leaves 30. After one win partite_vinte holds 10, while numero_partite_vinte
        // counts 1.
        if (sudTotal > otherTotal)
        {
            // The welcome coins of the first start, then the win.
            Assert.Equal(40, s.GetInt("monete"));
            Assert.Equal(10, s.GetInt("partite_vinte"));
            Assert.Equal(1, s.GetInt("numero_partite_vinte"));
        }
        else if (sudTotal < otherTotal)
        {
            Assert.Equal(25, s.GetInt("monete"));
            Assert.Equal(1, s.GetInt("numero_partite_perse"));
        }
        else Assert.Equal(30, s.GetInt("monete"));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    public void Two_player_match_played_by_pointer_ends_on_the_results_panel(int seed)
    {
        using var f = new GameFixture("computer2", seed: seed);
        int plays = PlayOut(f);
        var g = f.Game;
        Assert.NotNull(g.Result);
        // Forty cards between two seats make 20 plays each, in two deals of ten.
        Assert.Equal(20, plays);
        Assert.Equal(2, g.numero_di_mano);
        Assert.Equal(40, g.HandOverCount);
        AssertCardsAndTotals(g);
        AssertStoredKeys(f, f.Host.Setup().enemyname);
        Assert.Equal(20, g.ComputerMoves);
        // Some seconds pass after the end to show that the computer makes no further move once the
        // match is scored.
        f.Host.Advance(8);
        Assert.Equal(20, g.ComputerMoves);

        // The results panel's button leaves for the menu, asking for the results panel there.
        f.Host.Click(g.esci_button);
        f.Host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
        Assert.Equal(1, AppHooks.For(f.Host).LastOpenScorePanel);
    }

    [Fact]
    public void Four_seat_match_played_by_pointer_ends_on_the_results_panel()
    {
        using var f = new GameFixture("computer4", seed: 5);
        int plays = PlayOut(f);
        var g = f.Game;
        Assert.NotNull(g.Result);
        // Four seats share the forty cards in a single deal, so sud plays ten.
        Assert.Equal(10, plays);
        Assert.Equal(1, g.numero_di_mano);
        Assert.Equal(40, g.HandOverCount);
        AssertCardsAndTotals(g);
        // The record lists the other seats in the order three, four, two, not by their numbers.
        AssertStoredKeys(f, $"{f.Host.Setup().player3name},{f.Host.Setup().player4name},{f.Host.Setup().player2name}");
        Assert.StartsWith("<color=black>Nord-Sud</color>\n", g.Result!.SudText);
        Assert.StartsWith("<color=black>Est-Ovest</color>\n", g.Result.OtherText);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(8)]
    public void The_seat_that_led_the_first_deal_leads_the_second(int seed)
    {
        using var f = new GameFixture("computer2", seed: seed, autoplay: true);
        var leaders = new List<int>();
        int deal = 0;
        while (f.Game.Result is null && f.Host.Clock.Time < 400)
        {
            f.Host.AdvanceFrames(1);
            // Both hands at ten with a seat active is the moment between the deal and its first
            // play, so the active seat is the leader. Remembering the deal's number keeps the
            // following frames from adding it again.
            if (f.Game.numero_di_mano != deal && f.Host.Setup().giocatore_attivo != 0 && f.Game.carte_in_mano_giocatore.Count == 10
                && f.Game.carte_in_mano_nord.Count == 10)
            {
                deal = f.Game.numero_di_mano;
                leaders.Add(f.Host.Setup().giocatore_attivo);
            }
        }
        Assert.Equal(2, leaders.Count);
        // Two seats take turns over the 20 plays of a deal, an even number, so the lead comes back
        // to the same seat.
        Assert.Equal(leaders[0], leaders[1]);
    }

    [Theory]
    [InlineData("computer2", 3)]
    [InlineData("computer4", 5)]
    public void Autoplayed_match_reaches_the_results_panel(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed, autoplay: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600), "the match never ended");
        AssertCardsAndTotals(f.Game);
    }
}
