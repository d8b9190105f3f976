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

    [Fact]
    public void Sud_running_out_of_time_loses_with_a_record_and_five_coins()
    {
        // The turn starts from the top: wait for the next restart to read the first display.
        var timer = f.Game.Timer!;
        timer.restartTime();
        f.Host.AdvanceFrames(1);
        Assert.Equal(15, timer.ShownSeconds);
        Assert.Equal(0, timer.TicksPlayed);
        Assert.True(f.Host.AdvanceUntil(() => timer.ShownSeconds == 10, 6));
        f.Host.AdvanceFrames(2);
        Assert.Equal(1, timer.TicksPlayed);
        Assert.True(f.Host.AdvanceUntil(() => GameManager.is_gameover, 11));
        Assert.True(timer.TicksPlayed >= 10);
        var s = f.Settings;
        Assert.StartsWith(";-1,0,", s.GetString("Scores"));
        Assert.EndsWith("," + GameManager.enemyname, s.GetString("Scores"));
        Assert.Equal(25, s.GetInt("monete"));
        // Counted in the statistics as in the results list: played and lost.
        Assert.Equal(1, s.GetInt("numero_partite_giocato"));
        Assert.Equal(1, s.GetInt("numero_partite_perse"));
        Assert.False(s.Has("numero_partite_vinte"));
        Assert.True(f.Game.panel_warning.ActiveSelf);
        Assert.Equal(f.Game.Phrase("hai_impiegato_troppo_tempo_a_giocare"), GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        Assert.True(f.Game.panel_warning.GetChild(1).ActiveSelf);
        Assert.Null(f.Game.Result);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3));
        Assert.Equal(1, AppHooks.For(f.Host).LastOpenScorePanel);
    }

    [Theory]
    [InlineData(12.5, 12)]
    [InlineData(13.5, 14)]
    [InlineData(10.4, 10)]
    public void The_display_rounds_halves_to_the_even_neighbour(double left, int shown)
    {
        var timer = f.Game.Timer!;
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
        Assert.True(f.Host.AdvanceUntil(() => GameManager.giocatore_attivo == 3, 2));
        var timer = f.Game.Timer!;
        Assert.Equal(System.Numerics.Vector2.Zero, f.Game.timer_display.Scale);
        timer.endTime = f.Host.Clock.Time - 19.97;
        f.Host.AdvanceFrames(1);
        Assert.False(f.Game.panel_warning.ActiveSelf && GameManager.LabelText(f.Game.panel_warning.GetChild(0)).Contains("abbandonato"));
        f.Host.AdvanceFrames(3);
        Assert.Equal("Nord ha abbandonato", GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
        Assert.True(timer.bloccato);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3.5));
    }

    [Fact]
    public void The_abandon_button_leaves_without_a_record()
    {
        var ads = new NullAdService();
        AdManagerScript.Service = ads;
        try
        {
            f.Host.Click(f.Game.abandon_button);
            Assert.Equal(f.Game.Phrase("hai_abbandonato"), GameManager.LabelText(f.Game.panel_warning.GetChild(0)));
            Assert.Equal(1, ads.InterstitialShows);
            Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 3));
            Assert.Equal(1, ads.BannerDestroys);
            Assert.Equal(1, AppHooks.For(f.Host).LastOpenScorePanel);
            Assert.False(f.Settings.Has("Scores"));
            Assert.Equal(30, f.Settings.GetInt("monete"));
            Assert.False(f.Settings.Has("numero_partite_giocato"));
        }
        finally { AdManagerScript.Service = new NullAdService(); }
    }
}
