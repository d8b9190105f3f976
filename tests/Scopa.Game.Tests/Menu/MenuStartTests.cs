/*
 * Covers what happens when the menu starts and when a match leaves it: the daily coins, the
 * five-coin check, the set-up of computer opponents, the layout for the screen's shape and the
 * panel to open on return. MenuFixture supplies a clock, settings and platform that the tests can
 * set, and Start may be called repeatedly on one fixture to act as later starts of the app. What a
 * match needs is read from Setup(), and the scene itself changes only after a frame has been
 * advanced.
 */
using Scopa.Game.Assets.Art;
using Scopa.Engine.Widgets;
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Menu;

public class DailyGiftTests
{
    private const string Popup = "panel_popup_momete_quotidiane";

    [Fact]
    public void First_start_gives_30_coins_without_the_popup()
    {
        using var f = new MenuFixture();
        f.Start();

        Assert.Equal(30, f.Settings.GetInt(Coins.Key));
        Assert.False(f.Visible(Popup));
        Assert.False(f.Visible("monete_cadenti"));
        // The time of this start is what the next one is measured against; without it no later
        // gift could be worked out.
        Assert.True(f.Settings.Has(NetworkManager.KeyPreviousStart));
    }

    [Fact]
    public void The_gift_counts_from_the_previous_start_and_shows_its_popup_for_six_seconds()
    {
        using var f = new MenuFixture();
        var t0 = f.Clock.Now;
        f.Start();

        // 23 hours after the first start is short of a day, so the balance stays at 30, but this
        // start becomes the new reference time.
        f.Clock.Now = t0.AddHours(23);
        f.Start();
        Assert.Equal(30, f.Settings.GetInt(Coins.Key));
        Assert.False(f.Visible(Popup));

        // 24 hours after the first start, but one hour after the previous one: still nothing.
        f.Clock.Now = t0.AddHours(24);
        f.Start();
        Assert.Equal(30, f.Settings.GetInt(Coins.Key));

        // The previous start was at 24 hours, so a full day has now passed and 20 coins are added:
        // 30 + 20 = 50.
        f.Clock.Now = t0.AddHours(48);
        f.Start();
        Assert.Equal(50, f.Settings.GetInt(Coins.Key));
        Assert.True(f.Visible(Popup));
        Assert.True(f.Visible("monete_cadenti"));
        Assert.Equal("50", f.Host.ReadLabel(MenuFixture.At("monete_chip/Amount")));

        // 5.8 and then 0.4 seconds make 6.2, so the two checks stand just before and just after
        // the six-second limit.
        f.Host.Advance(5.8);
        Assert.True(f.Visible(Popup));
        f.Host.Advance(0.4);
        Assert.False(f.Visible(Popup));
        // The falling coins end their fall, then hide 2 seconds later.
        Assert.False(f.Visible("monete_cadenti"));
    }

    [Fact]
    public void A_gift_after_a_day_adds_to_a_negative_balance()
    {
        using var f = new MenuFixture();
        f.Start();
        // -5 + 20 = 15: the gift is added to the debt and does not first lift the balance to zero.
        f.Settings.SetInt(Coins.Key, -5);
        f.Clock.Now = f.Clock.Now.AddDays(1);
        f.Start();
        Assert.Equal(15, f.Settings.GetInt(Coins.Key));
    }
}

public class CoinsCheckTests
{
    /// <summary>
    /// Five coins are the least that starts a match, with the same limit for two and four players.
    /// A negative balance is refused like any other below five.
    /// </summary>
    [Theory]
    [InlineData("btn_2_giocatori", 5, true)]
    [InlineData("btn_2_giocatori", 4, false)]
    [InlineData("btn_4_giocatori", 5, true)]
    [InlineData("btn_4_giocatori", 4, false)]
    [InlineData("btn_2_giocatori", -3, false)]
    public void A_match_starts_with_five_coins_and_four_show_the_popup(string button, int coins, bool starts)
    {
        using var f = new MenuFixture();
        f.Start();
        // The balance is set after Start because the first start gives 30 coins, which would
        // otherwise hide the value under test.
        f.Settings.SetInt(Coins.Key, coins);

        f.Host.Click(button);
        f.Host.AdvanceFrames(2);

        Assert.Equal(starts ? ScopaApp.GameScene : ScopaApp.MenuScene, f.Host.Scenes.Current);
        if (!starts) Assert.True(f.Visible("Panel_popup_interstit_reward"));
    }

    [Fact]
    public void Without_a_stored_balance_no_match_starts()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        // The key is deleted after Start for the same reason. The check then has to return false
        // and open the popup itself, as no button was clicked.
        f.Settings.Delete(Coins.Key);
        Assert.False(menu.controllo_monete_sufficienti());
        Assert.True(f.Visible("Panel_popup_interstit_reward"));
    }
}

public class ComputerMatchTests
{
    [Fact]
    public void SinglePlayer_with_a_blank_name_plays_a_random_handle_and_records_its_index()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        // The turn time is set on the menu to show that singlePlayer copies it to the match setup.
        menu.max_time = 22;

        menu.singlePlayer("   ");

        // For a random opponent the id is the index into array_bot, written as text, so name and
        // id must come from the same draw.
        int k = int.Parse(f.Host.Setup().enemy_user_id);
        Assert.Equal(menu.array_bot[k], f.Host.Setup().enemyname);
        Assert.Equal((2, true, false, "sfida_bot"), (f.Host.Setup().numero_di_giocatori_totali, f.Host.Setup().contro_computer, f.Host.Setup().doubleplayer, f.Host.Setup().password_game));
        Assert.Equal(22, f.Host.Setup().max_time);
        f.Host.AdvanceFrames(1);
        Assert.Equal(ScopaApp.GameScene, f.Host.Scenes.Current);
    }

    [Fact]
    public void SinglePlayer_with_a_name_plays_that_name_and_keeps_the_opponent_id()
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        // A value left from before shows that a given name replaces only the shown name: no index
        // is drawn and the id stays.
        f.Host.Setup().enemy_user_id = "earlier";

        menu.singlePlayer("Utente435627");

        Assert.Equal("Utente435627", f.Host.Setup().enemyname);
        Assert.Equal("earlier", f.Host.Setup().enemy_user_id);
    }

    [Fact]
    public void DoublePlayer_always_shows_three_different_handles()
    {
        using var f = new MenuFixture();
        // doublePlayer must leave this value alone, whereas singlePlayer overwrites it with
        // "sfida_bot".
        f.Host.Setup().password_game = "kept";
        // The handles are drawn at random, so one round could pass by luck; sixty rounds give a
        // repeated handle many chances to show.
        for (int i = 0; i < 60; i++)
        {
            var menu = f.Start();
            menu.doublePlayer("");
            var names = new[] { f.Host.Setup().player2name, f.Host.Setup().player3name, f.Host.Setup().player4name };
            var ids = new[] { f.Host.Setup().enemy_user_player2_id, f.Host.Setup().enemy_user_player3_id, f.Host.Setup().enemy_user_player4_id };
            Assert.Equal(3, names.Distinct().Count());
            // Each id must be the index of its own name, so the three pairs are checked seat by
            // seat.
            for (int s = 0; s < 3; s++) Assert.Equal(BotHandles.Defaults[int.Parse(ids[s])], names[s]);
        }
        Assert.Equal((4, true, true, "kept"), (f.Host.Setup().numero_di_giocatori_totali, f.Host.Setup().contro_computer, f.Host.Setup().doubleplayer, f.Host.Setup().password_game));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(null, true)]
    public void The_stored_high_score_setting_reaches_the_game_after_a_restart(int? stored, bool expected)
    {
        using var f = new MenuFixture();
        if (stored is { } v) f.Settings.SetInt(NetworkManager.KeyScore, v);
        var menu = f.Start();
        // The setup starts with the opposite value, so the last check passes only if singlePlayer
        // really writes the setting. With nothing stored the setting counts as on.
        f.Host.Setup().UseHScore = !expected;

        menu.singlePlayer("");

        Assert.Equal(expected, menu.UseScore);
        Assert.Equal(expected, f.Host.Setup().UseHScore);
    }
}

public class MenuLayoutTests
{
    /// <summary>
    /// Only a window taller than it is wide is portrait; the square 1000 by 1000 gets the landscape
    /// layout.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1280, 720, false)]
    [InlineData(1000, 1000, false)]
    public void The_screen_shape_chooses_the_layout(int width, int height, bool portrait)
    {
        using var f = new MenuFixture(width, height);
        var menu = f.Start();

        var panel = f.Node("MainMenupanel");
        // The panel spans 5 to 95 percent of the width in portrait and 20 to 80 percent in
        // landscape.
        var (min, max) = portrait ? (0.05f, 0.95f) : (0.2f, 0.8f);
        Assert.Equal(portrait, menu.Portrait);
        Assert.Equal(min, panel.AnchorMin.X, 3);
        Assert.Equal(max, panel.AnchorMax.X, 3);
        AssertBackground(f, menu, portrait);
    }

    /// <summary>Once drawn, the background's three layers show the pictures of the screen's shape.</summary>
    private static void AssertBackground(MenuFixture f, NetworkManager menu, bool portrait)
    {
        var backdrop = menu.View.backdrop!;
        // The pictures may not be ready yet, so the test waits up to 30 seconds for them; the
        // frame after that lets the backdrop put them on its layers.
        Assert.True(backdrop.Pictures.Wait(portrait, TimeSpan.FromSeconds(30)));
        f.Host.AdvanceFrames(1);
        Assert.True(backdrop.Ready);
        var (w, h) = MenuBackdropPictures.SizeFor(portrait);
        // Same compares instances, so GamePictures has to give back the one it already made for
        // this size instead of drawing another.
        Assert.Same(GamePictures.MenuFelt(w, h), f.Node("felt").GetComponent<Image>()!.Picture);
        Assert.Same(GamePictures.MenuPattern(w, h), f.Node("scroll").GetComponent<Image>()!.Picture);
        Assert.Same(GamePictures.MenuFans(portrait, w, h), f.Node("fans").GetComponent<Image>()!.Picture);
        // The period depends on the picture's size; one taken from another size would make the
        // moving pattern jump where it repeats.
        Assert.Equal(GamePictures.MenuPatternPeriod(w, h), f.Node("scroll").GetComponent<scroll>()!.Period);
    }

    [Fact]
    public void Turning_the_window_switches_the_layout_on_the_next_frame()
    {
        using var f = new MenuFixture(1920, 1080);
        var menu = f.Start();
        f.Host.Resize(1080, 1920);
        f.Host.AdvanceFrames(1);
        Assert.True(menu.Portrait);
        Assert.Equal(0.05f, f.Node("MainMenupanel").AnchorMin.X, 3);
        AssertBackground(f, menu, portrait: true);
    }

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "scorepanel")]
    [InlineData(2, "NotificationPanel")]
    [InlineData(3, "HSpanel")]
    public void The_menu_opens_the_panel_the_game_screen_asked_for(int asked, string? panel)
    {
        using var f = new MenuFixture();
        // The request is set before Start, which reads it to choose the panel. 0 asks for none and
        // leaves the main menu showing.
        f.Host.Device().openscorepanel = asked;
        f.Start();

        Assert.Equal(panel is null, f.Visible("MainMenupanel"));
        foreach (var p in new[] { "scorepanel", "NotificationPanel", "HSpanel" })
            Assert.Equal(p == panel, f.Visible(p));
        // Opening the panel does not use up the request; the value stays as the game screen set
        // it.
        Assert.Equal(asked, f.Host.Device().openscorepanel);
    }

    [Fact]
    public void Closing_the_panel_opened_on_return_gives_the_main_menu_back()
    {
        using var f = new MenuFixture();
        f.Host.Device().openscorepanel = 3;
        f.Start();
        f.Host.Click(MenuFixture.At("HSpanel/Card/Close"));
        f.Host.AdvanceFrames(1);
        Assert.False(f.Visible("HSpanel"));
        Assert.True(f.Visible("MainMenupanel"));
    }

    /// <summary>
    /// 1 takes the room from the top edge, 0 from the bottom, and 2 from neither. A banner of 60
    /// takes 65, five more than its height, but a height of 0 takes nothing at all.
    /// </summary>
    [Theory]
    [InlineData(60, 1, 0, -65)]
    [InlineData(60, 0, 65, 0)]
    [InlineData(60, 2, 0, 0)]
    [InlineData(0, 1, 0, 0)]
    public void Room_for_a_banner_is_taken_from_the_menu_area(float height, int top, float bottomEdge, float topEdge)
    {
        using var f = new MenuFixture();
        var menu = f.Start();
        menu.banner_fit(height, top);
        var area = f.Node("MainMenuArea");
        Assert.Equal((bottomEdge, topEdge), (area.OffsetMin.Y, area.OffsetMax.Y));
    }

    [Fact]
    public void Rating_opens_the_store_page_and_sharing_copies_the_invitation()
    {
        using var f = new MenuFixture();
        // Stored before Start, because the menu takes its store_page from the settings at that
        // point.
        f.Settings.SetString(Scopa.Game.Services.ServiceSettings.KeyStorePage, "https://scopa.example.org/app");
        var menu = f.Start();
        Assert.Equal("https://scopa.example.org/app", menu.store_page);

        f.Host.Click("btn_valuta");
        f.Host.Click("share_btn_android");
        f.Host.AdvanceFrames(1);

        Assert.Equal([menu.store_page], f.Platform.OpenedUrls);
        Assert.Equal(1, f.Settings.GetInt(NetworkManager.KeyRated));
        Assert.Equal(menu.subject_sharing + "\n" + menu.body, f.Platform.Clipboard);
        Assert.True(f.Visible("toast"));
    }

    [Fact]
    public void Rating_without_a_browser_copies_the_store_page_and_says_so()
    {
        using var f = new MenuFixture();
        // Without a browser the address goes to the clipboard and the toast says so, yet the
        // rating is still recorded as done.
        f.Platform.CanOpenUrls = false;
        f.Settings.SetString(Scopa.Game.Services.ServiceSettings.KeyStorePage, "https://scopa.example.org/app");
        var menu = f.Start();

        f.Host.Click("btn_valuta");

        Assert.Equal(menu.store_page, f.Platform.Clipboard);
        Assert.True(f.Visible("toast"));
        Assert.Equal(f.Services.Localizer.Get("menu_link_copied"), menu.View.toast!.Text);
        Assert.Equal(1, f.Settings.GetInt(NetworkManager.KeyRated));
    }

    [Fact]
    public void The_first_start_shows_the_slides_until_their_end()
    {
        using var f = new MenuFixture(seenPresentation: false);
        f.Start();
        Assert.True(f.Visible("Slides_presentazione"));
        Assert.False(f.Visible("MainMenupanel"));

        // Three clicks are not the point: the fourth one leaves the slides, shows the main menu
        // and stores that they were seen.
        for (int i = 0; i < 4; i++) { f.Host.Click(MenuFixture.At("Slides_presentazione/Card/Body/Buttons/Row/btn_next")); f.Host.Advance(0.3); }

        Assert.False(f.Visible("Slides_presentazione"));
        Assert.True(f.Visible("MainMenupanel"));
        Assert.Equal(1, f.Settings.GetInt(NetworkManager.KeyPresentationSeen));
    }
}
