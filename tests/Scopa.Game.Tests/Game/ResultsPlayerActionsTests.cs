using Scopa.Game.Assets.Screens;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Game;

/// <summary>The score screen's way to the block and report dialog: only for an online match, at each other player's name.</summary>
public sealed class ResultsPlayerActionsTests
{
    [Fact]
    public void The_score_screen_opens_the_dialog_of_an_online_opponent_and_shows_no_button_against_the_computer()
    {
        using var f = new GameFixture("computer2", seed: 3, autoplay: true);
        Assert.True(f.Host.AdvanceUntil(() => f.Game.Result is not null, 600));
        f.Host.AdvanceFrames(2);
        var button = f.Host.Find(ResultsPlayerActions.ButtonName, includeInactive: true)!;
        Assert.False(button.ActiveInHierarchy);

        // The same screen after a match against a registered player: his name leads to his dialog.
        var setup = f.Host.Setup();
        (setup.contro_computer, setup.enemy_user_id, setup.enemyname) = (false, "p0123456789abcdef0123", "Bruno");
        f.Host.AdvanceFrames(2);
        Assert.True(button.ActiveInHierarchy);
        f.Host.Click(button);
        var dialog = f.Host.Services.Get<PlayerActions>();
        Assert.True(dialog.Node.ActiveInHierarchy);
        Assert.Equal(("Bruno", "p0123456789abcdef0123"), (dialog.title!.Text, dialog.PushId));
    }

    [Fact]
    public void The_four_player_score_screen_opens_the_dialog_of_the_partner_and_of_each_opponent_by_their_seats()
    {
        using var f = new GameFixture("computer4", seed: 5, autoplay: true);
        // Against the computer no line has a button, from the score screen's first frame on.
        Assert.True(f.Host.AdvanceUntil(() => f.Game.panel_punteggi.ActiveInHierarchy, 600));
        foreach (var seat in new[] { "", "_nord", "_est", "_ovest" })
            Assert.False(f.Host.Find(ResultsPlayerActions.ButtonName + seat, includeInactive: true)!.ActiveInHierarchy, "button" + seat);
        var setup = f.Host.Setup();
        // Sitting at chair 2: chair 1 is shown at est, chair 3 at ovest, chair 4 at nord.
        setup.contro_computer = false;
        setup.posizione_al_tavolo = 2;
        (setup.player1name, setup.player3name, setup.player4name) = ("Elia", "Olga", "Nina");
        (setup.enemy_user_player1_id, setup.enemy_user_player3_id, setup.enemy_user_player4_id) = ("pelia000000000000001", "polga000000000000003", "pnina000000000000004");
        f.Host.AdvanceFrames(2);
        Assert.False(f.Host.Find(ResultsPlayerActions.ButtonName, includeInactive: true)!.ActiveInHierarchy);
        foreach (var (seat, name, id) in new[] { ("est", "Elia", "pelia000000000000001"), ("ovest", "Olga", "polga000000000000003"), ("nord", "Nina", "pnina000000000000004") })
        {
            f.Host.Click(f.Host.Find(ResultsPlayerActions.ButtonName + "_" + seat)!);
            var dialog = f.Host.Services.Get<PlayerActions>();
            Assert.True(dialog.Node.ActiveInHierarchy, seat);
            Assert.Equal((name, id), (dialog.title!.Text, dialog.PushId));
            dialog.Close();
        }
    }
}
