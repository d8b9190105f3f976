using Scopa.Cards;
using Scopa.Game;

namespace Scopa.Game.Tests.Game;

public sealed class WholeMatchTests
{
    [Theory]
    [InlineData("computer2", 3)]
    [InlineData("computer4", 5)]
    public void Autoplayed_match_reaches_the_results_panel(string play, int seed)
    {
        using var f = new GameFixture(play, seed: seed, autoplay: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600), "the match never ended");
        var g = f.Game;
        var sud = g.PileCodes(g.mazzetto_giocatore);
        var other = g.PileCodes(g.mazzetto_nord);
        var table = g.TableCards().Select(c => c.Name).ToList();
        Assert.Equal(40, sud.Count + other.Count + table.Count);
        Assert.Equal(40, sud.Concat(other).Concat(table).Distinct().Count());
        var recount = Scoring.Score(sud, other, g.punto_scopa_giocatore, g.punto_scopa_avversario);
        Assert.Equal(recount.Sud.Total, g.Result!.SudTotal);
        Assert.Equal(recount.Other.Total, g.Result.OtherTotal);
        Assert.True(g.panel_punteggi.ActiveSelf);
        Assert.Equal(1, g.ScoringCount);
        Console.WriteLine($"DBG {play} t={f.Host.Clock.Time:F1} handovers={g.HandOverCount} sweeps={g.punto_scopa_giocatore}/{g.punto_scopa_avversario} sud={sud.Count} other={other.Count} table={table.Count} totals={g.Result.SudTotal}-{g.Result.OtherTotal} deals={g.numero_di_mano}");
    }
}
