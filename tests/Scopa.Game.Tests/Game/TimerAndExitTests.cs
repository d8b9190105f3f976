/*
 * Plays a headless match against the computer up to sud's turn, then moves the host's clock to
 * check what the turn timer does: the seconds shown, the ticks, the time-out, the late seat and
 * the abandon button. The first class shares one fixture, and xUnit builds a new instance for each
 * case, so the constructor's waits put every test at sud's turn with fresh settings. The second
 * class makes a fixture inside each test because two of its tests need the first-turn tip still
 * unseen. Outcomes are read from the display, the warning panel, the stored settings and the
 * current scene.
 */
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>The turn timer, the end by time-out, the declared abandonment and the abandon button.</summary>
public sealed class TimerAndExitTests : IDisposable
{
    readonly GameFixture f = new("computer2", seed: 11);

    public TimerAndExitTests()
    {
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Follows one turn from fifteen seconds to the menu, so the order matters: each wait starts
    /// from the clock where the one before stopped.
    /// </summary>
    [Fact]
    public void Sud_running_out_of_time_loses_with_a_record_and_five_coins()
    {
        // The turn starts from the top: wait for the next restart to read the first display.
        var timer = f.Game.Timer!;
        // The constructor has already used up part of the turn, so the timer is restarted; the
        // frame after it lets the display take the new value.
        timer.restartTime();
        f.Host.AdvanceFrames(1);
        Assert.Equal(15, timer.ShownSeconds);
        Assert.Equal(0, timer.TicksPlayed);
        // The display rounds, so 10 appears with about 10.5 seconds left, some 4.5 seconds after
        // the restart; the limit of 6 leaves a margin.
        Assert.True(f.Host.AdvanceUntil(() => timer.ShownSeconds == 10, 6));
        f.Host.AdvanceFrames(2);
        Assert.Equal(1, timer.TicksPlayed);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().is_gameover, 11));
        Assert.True(timer.TicksPlayed >= 10);
        var s = f.Settings;
        // A record opens with a semicolon, then sud's points and the other side's. A time-out
        // stores -1 for sud instead of a score, and the opponent's name closes the record.
        Assert.StartsWith(";-1,0,", s.GetString("Scores"));
        Assert.EndsWith("," + f.Host.Setup().enemyname, s.GetString("Scores"));
        // A new player holds 30 coins, so the loss of five leaves 25.
        Assert.Equal(25, s.GetInt("monete"));
        // Counted in the statistics as in the results list: played and lost.
        Assert.Equal(1, s.GetInt("numero_partite_giocato"));
        Assert.Equal(1, s.GetInt("numero_partite_perse"));
        Assert.False(s.Has("numero_partite_vinte"));
        Assert.True(f.Game.panel_warning.ActiveSelf);
        Assert.Equal(f.Game.Phrase("hai_impiegato_troppo_tempo_a_giocare"), GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        Assert.True(f.Game.panel_warning.GetChild(1).ActiveSelf);
        // The time-out never goes through the scoring, so there is no Result even though a record
        // was stored.
        Assert.Null(f.Game.Result);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3));
        Assert.Equal(1, AppHooks.For(f.Host).LastOpenScorePanel);
    }

    /// <summary>
    /// The halves show the rule: 12.5 goes down to 12 and 13.5 up to 14, both even, where rounding
    /// halves up would give 13 for the first. 10.4 is the ordinary case.
    /// </summary>
    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(10.4, 10)]
    public void The_display_rounds_halves_to_the_even_neighbour(double left, int shown)
    {
        var timer = f.Game.Timer!;
        // The clock moves one FrameStep before the display is read, so that step is added here and
        // exactly the wanted time is left at the reading.
        timer.endTime = f.Host.Clock.Time + f.Host.FrameStep + left;
        f.Host.AdvanceFrames(1);
        Assert.Equal(shown, timer.ShownSeconds);
        Assert.Equal("<b>" + shown + "</b>", GameManager.LabelText(timer.textMesh));
    }

    [Fact]
    public void Another_seat_twenty_seconds_late_is_declared_gone_once()
    {
        // Sud plays; during nord's turn the timer is pushed past the grace.
        f.Rig(["09_coppe", "10_spade"], ["01_basto"]);
        f.PlayToTable(f.CardNode("09_coppe"));
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().giocatore_attivo == 3, 2));
        var timer = f.Game.Timer!;
        // The timer keeps running in another seat's turn, but its display is scaled to nothing.
        Assert.Equal(System.Numerics.Vector2.Zero, f.Game.timer_display.Scale);
        // At 19.97 seconds late, 0.03 is missing from the grace of twenty. The first frame must
        // stay inside it and the next three must pass it, which holds for a frame step between
        // 0.0075 and 0.03 seconds.
        timer.endTime = f.Host.Clock.Time - 19.97;
        f.Host.AdvanceFrames(1);
        // The panel may be open with some other message, so only an open panel that also speaks of
        // abandonment counts as too early.
        Assert.False(f.Game.panel_warning.ActiveSelf && GameManager.LabelText(f.Game.panel_warning.GetChild(0)).Contains("abbandonato"));
        f.Host.AdvanceFrames(3);
        Assert.Equal("Nord ha abbandonato", GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        Assert.True(timer.bloccato);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3.5));
    }

    [Fact]
    public void The_abandon_button_leaves_without_a_record()
    {
        // The counting service has to be installed before the click, because the click itself
        // shows the interstitial.
        var ads = new NullAdService();
        AdManagerScript.Install(f.Host, ads);
        f.Host.Click(f.Game.abandon_button);
        Assert.Equal(f.Game.Phrase("hai_abbandonato"), GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        Assert.Equal(1, ads.InterstitialShows);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3));
        Assert.Equal(1, ads.BannerDestroys);
        Assert.Equal(1, AppHooks.For(f.Host).LastOpenScorePanel);
        // Unlike the time-out, leaving by the button stores no result, keeps the 30 coins whole
        // and counts no match as played.
        Assert.False(f.Settings.Has("Scores"));
        Assert.Equal(30, f.Settings.GetInt("monete"));
        Assert.False(f.Settings.Has("numero_partite_giocato"));
    }
}

/// <summary>The timer's ring and colours, and the first turn's tip that holds the turn's time until it is closed.</summary>
public sealed class TimerFaceAndTipTests
{
    [Fact]
    public void The_ring_goes_out_with_the_seconds_and_turns_red_in_the_last_five()
    {
        using var f = new GameFixture("computer2", seed: 11);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        var timer = f.Game.Timer!;
        var ring = f.Game.timer_display.GetComponent<TimerRing>()!;
        timer.restartTime();
        f.Host.AdvanceFrames(1);
        Assert.Equal(TimerRing.Marks, ring.Lit);
        Assert.False(ring.Warning);
        // Half the turn gone: half the ring.
        Assert.True(f.Host.AdvanceUntil(() => timer.ShownSeconds == 7, 9));
        // A shown 7 stands for 6.5 to 7.5 seconds left, so the bounds are taken at 6 and 8
        // fifteenths of the ring. The added one makes up for the integer division: with 60 marks
        // the range would be 24 to 33.
        Assert.InRange(ring.Lit, TimerRing.Marks * 6 / 15, TimerRing.Marks * 8 / 15 + 1);
        Assert.False(ring.Warning);
        Assert.True(f.Host.AdvanceUntil(() => timer.ShownSeconds == 5, 3));
        Assert.True(ring.Warning);
        // Going from ten seconds to five gives at least five ticks, one for each second.
        Assert.True(timer.TicksPlayed >= 5, "the clock's tick plays from ten seconds left");
        Assert.Equal("sec", GameManager.LabelText(f.Game.timer_display.Find("secondi")));
    }

    /// <summary>
    /// Checks that the open tip holds the turn, covers no card, and on closing gives back the full
    /// fifteen seconds and not what was left before.
    /// </summary>
    [Fact]
    public void Against_the_computer_the_first_turn_waits_for_the_tip_and_then_has_its_whole_time()
    {
        using var f = new GameFixture("computer2", seed: 11, tipSeen: false);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        f.Host.AdvanceFrames(2);
        var g = f.Game;
        var tip = g.tavolo_verde.GetComponent<FirstTurnTip>()!;
        Assert.True(tip.Showing);
        Assert.Contains("15 seconds", GameManager.LabelText(g.tavolo_verde.Find(FirstTurnTip.NodeName + "/testo")));
        // Far longer than a turn: nothing runs out while the player reads.
        f.Host.Advance(40);
        Assert.False(f.Host.Setup().is_gameover);
        Assert.Equal(1, f.Host.Setup().giocatore_attivo);
        // The tip lies clear of the table's cards and of sud's hand.
        f.Host.RunLayout();
        var tipRect = g.tavolo_verde.Find(FirstTurnTip.NodeName)!.ScreenRect;
        // Two rectangles overlap only when they do so on both axes. The comparisons are strict, so
        // a card that merely touches the tip's edge passes.
        foreach (var card in g.carte_in_terra_tavolo.Children.Concat(g.carte_mano_giocatore_tavolo.Children))
            Assert.False(tipRect.X < card.ScreenRect.XMax && card.ScreenRect.X < tipRect.XMax && tipRect.Y < card.ScreenRect.YMax && card.ScreenRect.Y < tipRect.YMax,
                $"the tip {tipRect} covers {card.Name} {card.ScreenRect}");

        f.Host.Click(g.tavolo_verde.Find(FirstTurnTip.NodeName + "/" + FirstTurnTip.CloseButton)!);
        Assert.False(tip.Showing);
        Assert.Equal(1, f.Settings.GetInt(FirstTurnTip.KeySeen));
        f.Host.AdvanceFrames(1);
        Assert.Equal(15, g.Timer!.ShownSeconds);
        // From now on the turn runs as any other: the time-out ends the match as it always does.
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Setup().is_gameover, 16));
        Assert.StartsWith(";-1,0,", f.Settings.GetString("Scores"));
    }

    [Fact]
    public void A_card_played_with_the_tip_open_closes_it_as_seen()
    {
        using var f = new GameFixture("computer2", seed: 11, tipSeen: false);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        f.Host.AdvanceFrames(2);
        var tip = f.Game.tavolo_verde.GetComponent<FirstTurnTip>()!;
        Assert.True(tip.Showing);
        // The tip is left open on purpose: the play alone must close it and store it as seen.
        f.PlayToTable(f.Hand()[0]);
        Assert.True(f.Host.AdvanceUntil(() => !tip.Showing, 3));
        Assert.Equal(1, f.Settings.GetInt(FirstTurnTip.KeySeen));
    }
}
