/*
 * Drives the whole loop of menu, match and menu twice within one running host, once per mode.
 * Autoplay finishes each match, the exit button leads back, and the saved settings are read at the
 * end to see that both matches were recorded.
 */
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Game;

/// <summary>A match started from the menu, played out, and the way back to the menu and into a second match.</summary>
public sealed class MenuRoundTripTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_from_the_menu_returns_to_it_and_a_second_match_starts_fresh(bool fourSeats)
    {
        using var f = new GameFixture(play: null!, seed: 12, autoplay: true, beforeStart: s => s.SetInt("monete", 50));
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
        for (int match = 0; match < 2; match++)
        {
            // Looked up again in each round, because the menu scene has been left and entered
            // again since the last one.
            var menu = NetworkManager.Of(f.Host)!;
            if (fourSeats) menu.doublePlayer();
            else menu.singlePlayer("");
            f.Host.AdvanceFrames(2);
            Assert.Equal(ScopaApp.GameScene, f.Host.Scenes.Current);
            var g = f.Game;
            // A manager carried over from the first match would already stand at 1 here.
            Assert.Equal(0, g.ScoringCount);
            Assert.True(f.Host.AdvanceUntil(() => g.Result is not null, 400), "the match never ended");
            Assert.Equal(1, g.ScoringCount);
            f.Host.Click(g.esci_button);
            f.Host.AdvanceFrames(3);
            Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
            Assert.Null(GameManager.Of(f.Host));
        }
        // One count and one non-empty Scores entry per match: a result saved twice would give more
        // than 2.
        Assert.Equal(2, f.Settings.GetInt("numero_partite_giocato"));
        Assert.Equal(2, f.Settings.GetString("Scores").Split(';', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
