using Scopa.Game.Assets.Screens;
using Scopa.Game.Social;

namespace Scopa.Game.Tests.Game;

/// <summary>The score screen's way to the block and report dialog: only for a two-player match against a registered player.</summary>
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
}
