/*
 * Checks which panels stay usable once the game server is known to be unreachable. StartOffline
 * stores and distributes a silent address, starts the menu and waits until ServerReach reports the
 * failure; only then do the tests click, since the buttons' behaviour rests on that finding.
 */
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>With the game server out of reach, the panels of what this device keeps open all the same.</summary>
public sealed class OfflinePanelsTests : IDisposable
{
    // Nothing listens there: every look at the server fails at once.
    private const string NoServer = "http://127.0.0.1:9";

    private readonly MenuFixture _f = new();

    public void Dispose()
    {
        _f.Dispose();
        // StartOffline handed out the silent address, so the default one is handed out again and
        // the test's choice does not outlast it.
        Lobby.ServerAccess.Distribute(_f.Host, ServerAccess.DefaultAddress);
    }

    private NetworkManager StartOffline()
    {
        _f.Settings.SetString(ServerAccess.SettingsKey, NoServer);
        Lobby.ServerAccess.Distribute(_f.Host, NoServer);
        var menu = _f.Start();
        Assert.Equal(NoServer, Lobby.ServerAccess.Address(_f.Host));
        // The wait ends only on a definite false, so a server not yet looked at does not count as
        // offline.
        Assert.True(_f.Host.AdvanceUntil(() => ServerReach.For(_f.Host).Reachable == false, 20), "the server was never found silent");
        return menu;
    }

    [Theory]
    [InlineData("btn_amici", "lista_amici_panel")]
    [InlineData("btn_messaggi", "Message_panel")]
    public void A_registered_player_opens_friends_and_messages_and_is_told_what_waits(string button, string panel)
    {
        _f.Settings.SetString(Registration.KeyName, "Anna");
        var menu = StartOffline();

        _f.Host.Click(button);
        _f.Host.AdvanceFrames(2);

        Assert.True(_f.Visible(panel), $"{panel} did not open");
        Assert.False(_f.Visible("panel_online"));
        Assert.Equal(_f.Services.Localizer.Get("offline_kept_here"), menu.View.toast!.Text);
        // These buttons carry no offline mark because their panels still open; the toast alone
        // tells the player about the server.
        Assert.Null(_f.Node(button).Find("offline_mark"));
    }

    [Fact]
    public void The_buttons_that_need_the_server_still_say_why_they_cannot_open()
    {
        _f.Settings.SetString(Registration.KeyName, "Anna");
        StartOffline();
        Assert.True(_f.Node("OnlineCard").FindDescendant("offline_mark")!.ActiveSelf); // one mark on the online block

        _f.Host.Click("btn_sfide");
        // The refusal may come some frames after the click, so the test waits for the offline
        // panel before checking that the challenge panel stayed shut.
        Assert.True(_f.Host.AdvanceUntil(() => _f.Visible("panel_online"), 20), "the offline panel never showed");
        Assert.False(_f.Visible("NotificationPanel"));
    }
}
