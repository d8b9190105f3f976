/*
 * These tests open the menu through a MenuFixture and check what its panels show. The first class
 * measures each panel's card against the coin counter at four window sizes. The second points the
 * game at a server that does not answer and reads what the high-score panel says. The third
 * compares the friends panel's title with its button in four languages. Each test builds its own
 * fixture, stores settings or services before Start, and then advances frames before it reads the
 * scene.
 */
using Scopa.Game.UI;

namespace Scopa.Game.Tests.Menu;

/// <summary>Every menu panel leaves the coin counter in sight, with or without a banner along the bottom.</summary>
public sealed class PanelsKeepCoinsTests
{
    static readonly string[] Panels =
    [
        "MultiPlayerPanel", "NotificationPanel", "HSpanel", "scorepanel", "panelrules", "Message_panel", "panelsetting",
        "lista_amici_panel", "panel_performance", "NamePlayerPanel", "panel_online",
    ];

    /// <summary>
    /// The sizes cover wide, small, upright and very large windows. The panels share one menu, so
    /// each is closed again before the next is measured.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 480)]
    [InlineData(720, 1280)]
    [InlineData(3840, 2160)]
    public void Each_panel_card_starts_below_the_coin_counter_which_draws_over_the_dimming(int width, int height)
    {
        using var f = new MenuFixture(width, height);
        // With this key stored the notifications question counts as answered. Otherwise opening
        // NamePlayerPanel would bring up its warning in the middle of the measuring.
        f.Settings.SetInt("ToggleValueNotification", 0);
        f.Start();
        f.Host.AdvanceFrames(3);
        var chip = f.Node("monete_chip");
        foreach (var name in Panels)
        {
            var panel = f.Node(name);
            panel.SetActive(true);
            f.Host.AdvanceFrames(2);
            // The rectangles below are read from the layout, so it is run again after the panel
            // became active.
            f.Host.RunLayout();
            var card = panel.Find("Card")!.ScreenRect;
            var coins = chip.ScreenRect;
            // Y grows downwards: the card's top edge must lie at or under the counter's bottom
            // edge.
            Assert.True(card.Y >= coins.YMax, $"{name}'s card {card} reaches up into the coin counter {coins}");
            Assert.True(card.YMax <= height + 0.5f, $"{name}'s card {card} leaves the window");
            // Siblings are drawn in order, so the higher index ends up on top.
            Assert.True(chip.SiblingIndex > panel.SiblingIndex, $"the coin counter is drawn under {name}");
            panel.SetActive(false);
            f.Host.AdvanceFrames(1);
        }
    }
}

/// <summary>The high scores when the game server does not answer.</summary>
public sealed class HighScoresUnreachableTests
{
    [Fact]
    public void A_list_that_cannot_come_says_so_without_the_address_or_the_error()
    {
        using var f = new MenuFixture();
        // Replaced before Start, so that the menu never sees the default server address.
        f.Host.Services.Set(new AppOptions { ServerUrl = "http://127.0.0.1:9" });
        f.Start();
        f.Host.AdvanceFrames(3);
        f.Node("HSpanel").SetActive(true);
        var list = f.Node("HSpanel").GetComponent<Scopa.Game.Lobby.content_hs_script>()!;
        // The banner goes away when the request ends, so the wait is for the outcome and not for a
        // fixed time.
        Assert.True(f.Host.AdvanceUntilDone(() => !f.Node("HSpanel").FindDescendant("wait_banner")!.ActiveSelf), "the request never ended");
        var note = f.Node("HSpanel").FindDescendant("Unreachable")!;
        Assert.True(note.ActiveInHierarchy);
        string text = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(note);
        Assert.Contains("cannot be loaded", text);
        Assert.DoesNotContain("127.0.0.1", text);
        Assert.False(f.Node("HSpanel").FindDescendant("Empty")!.ActiveSelf);
        Assert.Equal(0, list.Rows);
    }
}

/// <summary>A panel's title says what the menu button that opens it says.</summary>
public sealed class PanelTitleTests
{
    [Theory]
    [InlineData("English")]
    [InlineData("Italian")]
    [InlineData("Spanish")]
    [InlineData("Portuguese")]
    public void The_friends_panel_is_titled_as_its_menu_button(string language)
    {
        using var f = new MenuFixture();
        f.Start();
        f.Host.Services.Get<Scopa.Engine.Localization.Localizer>().CurrentLanguage = language;
        f.Node("lista_amici_panel").SetActive(true);
        f.Host.AdvanceFrames(2);
        string button = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("btn_amici"));
        string title = Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("lista_amici_panel").Find("Card/Title")!);
        // Two blank labels would also be equal, so a missing text is ruled out first.
        Assert.False(string.IsNullOrWhiteSpace(button));
        Assert.Equal(button, title);
    }
}
