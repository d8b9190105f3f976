/*
 * Drives the menu's registration form, profile panel and lobby by clicks against a live server,
 * and checks what the player sees together with what the settings keep. Each test starts its own
 * server first, because the menu is built from the server's Url. From there clicks alternate with
 * Until, which holds the test until the panel, label or warning brought by the server's answer is
 * there; stored values are read only after such a wait. The class shares the InProcessMenu
 * collection, so xUnit does not run it in parallel with the other classes of that collection.
 */
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>The registration form and the profile panel against the real server, as a player goes through them.</summary>
[Collection(InProcessMenu.Name)]
public class RegistrationOnServerTests
{
    [Fact]
    public async Task AFirstRegistrationLeadsToTheProfileAndOnToTheLobby()
    {
        await using var server = await OnlineServer.StartAsync();
        using var menu = new MenuOnServer(server.Url);

        // The asserts follow the click with no Until between, so the form has to be up by the time
        // Click returns.
        menu.Host.Click("btn_gioca_online");
        Assert.True(menu.Visible("SetNamePanel"), "the online panels are reached through the registration");
        Assert.False(menu.Visible("MultiPlayerPanel"));
        menu.Register("SetNamePanel", "Anna Bi");
        menu.Until(() => menu.Visible("NamePlayerPanel"), "the profile panel");

        Assert.False(menu.Visible("SetNamePanel"));
        // These values are read after the profile panel has appeared, so they are what a completed
        // registration leaves behind.
        Assert.Equal("Anna Bi", menu.Settings.GetString("PlayerName"));
        Assert.Equal("Italy", menu.Settings.GetString("PlayerPaese"));
        Assert.Matches("^[0-9]+$", menu.Settings.GetString("Id_player"));
        // A "p" and then 20 lowercase hex digits, 21 characters in all; ten bytes written in hex
        // give that length.
        Assert.Matches("^p[0-9a-f]{20}$", menu.Settings.GetString(push_manager.KeyPushId));
        Assert.Equal("Anna Bi", menu.Component<nameplayerpanel_script>("NamePlayerPanel").inputField!.Text);

        // Nothing changed: straight on to the lobby, whose first refresh draws the (empty) room.
        menu.Host.Click(menu.Component<RegistrationForm>("NamePlayerPanel").continue_btn!.Node);
        menu.Until(() => menu.Visible("MultiPlayerPanel"), "the lobby");
        menu.Until(() => menu.Visible("emptyNote"), "the empty room's note");

        // Back to the profile, a new age: the server updates the row and the lobby opens again.
        menu.Host.Click("BackButton");
        menu.Until(() => menu.Visible("NamePlayerPanel"), "the profile again");
        var profile = menu.Component<RegistrationForm>("NamePlayerPanel");
        // Value is a position in Options, not the age itself, so the text "41" is looked up first.
        // The setting checked below holds the text again.
        profile.m_dropdownAges!.Value = profile.m_dropdownAges.Options.IndexOf("41");
        // Kept from before the save: the same id afterwards shows that the player was updated and
        // not registered a second time.
        string id = menu.Settings.GetString("Id_player");
        menu.Host.Click(profile.continue_btn!.Node);
        menu.Until(() => menu.Visible("MultiPlayerPanel"), "the lobby after the update");
        Assert.Equal("41", menu.Settings.GetString("PlayerAge"));
        Assert.Equal(id, menu.Settings.GetString("Id_player"));
        Assert.Equal("Profile saved", menu.Host.ReadLabel("toast"));
    }

    [Fact]
    public async Task ATakenNameAndAnotherDevicesPlayerAreRefusedWithTheirMessageAndNothingStored()
    {
        // One server serves all three menus. Each menu is disposed at the end of its block before
        // the next one is built, while the server keeps Carla's registration.
        await using var server = await OnlineServer.StartAsync();
        string firstPushId;
        using (var first = new MenuOnServer(server.Url))
        {
            first.Host.Click("btn_profilo");
            first.Register("SetNamePanel", "Carla");
            first.Until(() => first.Visible("NamePlayerPanel"), "the first registration");
            // Copied out while the first menu is still open, since the third one needs it after
            // this menu is gone.
            firstPushId = first.Settings.GetString(push_manager.KeyPushId);
        }

        using (var second = new MenuOnServer(server.Url))
        {
            second.Host.Click("btn_profilo");
            second.Register("SetNamePanel", "Carla");
            var form = second.Component<RegistrationForm>("SetNamePanel");
            // WarningText is null until there is something to say, so its first value is the
            // answer to this registration.
            second.Until(() => form.WarningText is not null, "the warning");
            Assert.Equal("This Name is already used", form.WarningText);
            Assert.True(second.Visible("SetNamePanel"));
            Assert.False(second.Settings.Has("PlayerName"));
        }

        using (var third = new MenuOnServer(server.Url))
        {
            // A copy of the first device's push id without its key: the server refuses it.
            third.Settings.SetString(push_manager.KeyPushId, firstPushId);
            third.Host.Click("btn_profilo");
            // The name differs from the one already taken, so a refusal here comes from the push
            // id and not from the name.
            third.Register("SetNamePanel", "Carla 2");
            var form = third.Component<RegistrationForm>("SetNamePanel");
            third.Until(() => form.WarningText is not null, "the warning");
            Assert.Contains("(403)", form.WarningText);
            Assert.False(third.Settings.Has("PlayerName"));
            Assert.False(third.Settings.Has("Id_player"));
        }
    }

    [Fact]
    public async Task WithTheServerGoneTheOnlineButtonsAreMarkedAndSayWhy()
    {
        await using var server = await OnlineServer.StartAsync();
        // Stopped before the menu is built, so the menu never meets a running server until
        // StartAgainAsync. Starting first gives the menu a Url that the restarted server answers
        // on later.
        await server.StopAsync();
        using var menu = new MenuOnServer(server.Url);
        // One mark for the whole online block, none on its buttons.
        var mark = menu.Node("OnlineCard").FindDescendant("offline_mark")!;
        // The mark's node exists from the start and only its ActiveSelf changes, so the same
        // reference serves for the wait at the end.
        menu.Until(() => mark.ActiveSelf, "the offline mark");
        Assert.Single(menu.Node("OnlineCard").Descendants(n => n.Name == "offline_mark"));
        Assert.Null(menu.Node("btn_gioca_online").Find("offline_mark"));

        menu.Host.Click("btn_sfide");
        menu.Until(() => menu.Visible("panel_online"), "the offline panel");
        // The player's words: what happened and what to do, without the address or the error's text, said once.
        string reason = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(menu.Node("panel_online").Find("Card/Body/Reason")!);
        Assert.StartsWith("Online play is not available right now", reason);
        Assert.Contains("Try again", reason);
        Assert.DoesNotContain(server.Url, reason);
        Assert.DoesNotContain("refused", reason, StringComparison.OrdinalIgnoreCase);
        Assert.NotEqual(reason, Scopa.Game.Lobby.NetworkManager.Of(menu.Host)!.View.toast?.Text);
        // While offline the click stops at the offline panel; the registration form opens only
        // after the retry.
        Assert.False(menu.Visible("SetNamePanel"));

        // Back again: the retry goes on to where the button led.
        await server.StartAgainAsync();
        menu.Host.Click("btn_retry");
        menu.Until(() => menu.Visible("SetNamePanel"), "the registration form");
        // A wait of its own: the form being open does not yet mean that the mark has been switched
        // off.
        menu.Until(() => !mark.ActiveSelf, "the mark to go");
    }
}
