using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

/// <summary>
/// Every play is settled in the match state when it is made; the card movements only show it. A move of another
/// device arriving while cards still fly must find the state it follows, whatever the animation's timing.
/// </summary>
public sealed class SettledPlayTests
{
    [Fact]
    public void Another_seat_s_sweep_is_settled_before_its_cards_land()
    {
        using var f = new GameFixture("computer2", seed: 11);
        f.WaitForDeal();
        Assert.True(f.WaitForSudTurn(), "sud never got the turn");
        var g = f.Game;
        // Sud lays the five of swords on an empty table; nord's five of cups takes it: a sweep with stock left.
        f.Rig(["05_spade", "08_spade"], [], nord: ["05_coppe", "09_denar"]);
        int plays = g.PlaysMade;
        f.PlayToTable(f.CardNode("05_spade"));
        Assert.Equal(plays + 1, g.PlaysMade);
        Assert.Equal(Seats.Nord, g.NextSeat);
        Assert.True(f.Host.AdvanceUntil(() => g.PlaysMade == plays + 2, 10), "nord never played");

        // Nord's play is settled: its pile, the sweep, the last taker and the next seat, with nothing landed yet.
        Assert.Empty(g.carte_in_terra);
        Assert.Equal(["05_coppe", "05_spade"], g.OtherPile.TakeLast(2));
        Assert.Equal(1, g.punto_scopa_avversario);
        Assert.Equal(3, g.giocatore_ultima_presa);
        Assert.Equal(Seats.Sud, g.NextSeat);
        Assert.Equal("05_coppe,05_spade", g.Plays[^1].MoveString);
        Assert.True(g.Plays[^1].Sweep);
        Assert.DoesNotContain("05_coppe", g.PileCodes(g.mazzetto_nord));
        Assert.False(g.scopa_scritta.ActiveSelf);

        // The flight shows it later, and the turn passes when the card lands.
        Assert.True(f.Host.AdvanceUntil(() => g.scopa_scritta.ActiveSelf, 5), "the sweep never showed");
        Assert.Contains("05_coppe", g.PileCodes(g.mazzetto_nord));
        Assert.True(f.WaitForSudTurn(10));
        Assert.Equal(1, g.punto_scopa_avversario);
    }

    [Theory]
    [InlineData("computer4", 1)]
    [InlineData("computer4", 2)]
    [InlineData("computer4", 5)]
    [InlineData("computer2", 1)]
    [InlineData("computer2", 2)]
    public void The_timer_shows_from_the_first_turn_when_sud_leads(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed);
        f.WaitForDeal();
        var g = f.Game;
        Assert.True(f.Host.AdvanceUntil(() => g.Timer is { keepTime: true } && f.Host.Setup().giocatore_attivo != 0, 5));
        bool sudLeads = f.Host.Setup().giocatore_attivo == Seats.Sud;
        Assert.Equal(sudLeads ? System.Numerics.Vector2.One : System.Numerics.Vector2.Zero, g.timer_display.Scale);
    }

    [Theory]
    [InlineData("computer2", 2, 3)]
    [InlineData("computer4", 4, 5)]
    public void The_trace_has_every_play_numbered_with_its_chair_and_the_totals(string play, int players, int seed)
    {
        string path = Path.Combine(Path.GetTempPath(), "scopa-trace-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            using var f = new GameFixture(play, seed: seed, autoplay: true);
            f.Host.Services.Set(new MatchTrace(path));
            var run = new UnattendedRun();
            f.Host.Services.Set(run);
            Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600), "the match never ended");
            var g = f.Game;
            var lines = File.ReadAllLines(path);
            Assert.Equal(41, lines.Length);
            for (int i = 0; i < 40; i++)
            {
                var p = g.Plays[i];
                int chair = players == 2 ? (p.Seat == Seats.Sud ? 1 : 2) : p.Seat;
                Assert.Equal($"play {i + 1} chair={chair} {p.MoveString}", lines[i]);
            }
            Assert.Equal($"total {g.Result!.SudTotal} {g.Result.OtherTotal}", lines[40]);
            Assert.Equal($"result me={g.Result.SudTotal} other={g.Result.OtherTotal}", run.Outcome);
        }
        finally { File.Delete(path); }
    }
}
