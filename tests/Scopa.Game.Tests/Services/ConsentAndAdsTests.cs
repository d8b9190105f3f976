/*
 * These sessions follow the consent answer from the question to the ads. ServicesFixture starts
 * the menu with or without a stored answer, Answer replies to the question, and Layer.Requests
 * records each ad asked for, so an empty list proves that nothing was requested. A yes requests
 * ads and makes the menu and the table leave room for the banner; a no leaves the list as it is
 * and the room at zero. Scene changes matter, because each scene has a banner of its own while the
 * consent flow runs once per run.
 */
using Scopa.Game.Assets.Screens;
using Scopa.Game.Services;
using Scopa.Game.Services.Ads;

namespace Scopa.Game.Tests.Services;

/// <summary>The ads question and what follows from the answer, over whole sessions of menu, match and results.</summary>
public sealed class ConsentAndAdsTests
{
    /// <summary>
    /// Covers a match played to its results and a second one abandoned, since either way out could
    /// ask for an ad, and then a new run on the same folder.
    /// </summary>
    [Fact]
    public void Refused_consent_means_no_ad_is_requested_in_the_whole_session_nor_in_the_next_run()
    {
        string dir;
        using (var f = new ServicesFixture())
        {
            dir = f.Dir;
            // Keeps the data folder when this fixture is disposed, because the second run opens
            // it.
            f.KeepFolder = true;
            Assert.True(f.ConsentShowing);
            f.Answer(false);
            Assert.False(f.ConsentShowing);
            // The default of -1 tells a stored no, which is 0, from no answer at all.
            Assert.Equal(0, f.Settings.GetInt(ConsentModule.Key, -1));

            f.PlayMatchFromMenu();
            Assert.False(f.FullScreenShowing);
            Assert.False(f.BannerShowing);
            f.LeaveResults();
            f.Menu.play_two_players();
            f.Host.Advance(3);
            f.Game.btn_abbandona_gioco_rosso_cliccked();
            f.Host.Advance(3);

            Assert.Empty(f.Layer.Requests);
            Assert.False(f.BannerShowing);
            // The refused banner must not leave an empty strip either, on the table or on the
            // menu.
            Assert.Equal(0f, f.Host.Setup().height1_gamemanager);
            Assert.Equal(0f, f.Node("MainMenuArea").OffsetMin.Y);
            // The answer has to be on disk before the next fixture reads the same folder.
            f.Services.Settings.Save();
            f.Services.Dispose();
        }
        // The answer is kept: the next run asks nothing and requests nothing.
        using var again = new ServicesFixture(dir: dir, coins: null);
        Assert.False(again.ConsentShowing);
        again.Host.Advance(2);
        Assert.Empty(again.Layer.Requests);
    }

    [Fact]
    public void Accepted_consent_shows_the_banner_with_room_on_menu_and_table_and_the_interstitial_after_the_match()
    {
        using var f = new ServicesFixture();
        // Nothing may be requested while the question is still open.
        Assert.Empty(f.Layer.Requests);
        f.Answer(true);
        // One yes requests all three formats at once, in this order, so the later ones are ready
        // before they are needed.
        Assert.Equal([AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded], f.Layer.Requests.Select(r => r.Format));
        f.Host.Advance(0.5);

        // Menu: the banner's real height, and the menu's area and panels kept clear of it.
        float h = AdViews.HeightFor(f.Host.ScreenSize);
        Assert.True(f.BannerShowing);
        Assert.Equal(h, f.Device.AdViews.Banner.ScreenRect.Height, 0.5f);
        Assert.Equal(h, f.Host.Device().heightPixels);
        // The menu keeps 5 units more than the banner's height; the table further down keeps just
        // the height.
        Assert.Equal(h + 5, f.Node("MainMenuArea").OffsetMin.Y);
        f.Host.RunLayout();
        // Y grows downwards, so this is the banner's upper edge and panels must end above it.
        float bannerTop = f.Device.AdViews.Banner.ScreenRect.Y;
        Assert.True(f.Node("MainMenupanel").ScreenRect.YMax <= bannerTop + 0.5f);
        f.Host.Click("btn_impostazioni");
        f.Host.Advance(0.5);
        f.Host.RunLayout();
        Assert.True(f.Node("panelsetting").ScreenRect.YMax <= bannerTop + 0.5f);
        Assert.True(f.Node("panelsetting").Find("Card")!.ScreenRect.YMax <= bannerTop);
        f.Host.Click(f.Node("panelsetting").Find("Card/Close")!);

        // Table: the banner is loaded again and the table makes room for it.
        f.PlayMatchFromMenu();
        Assert.True(f.BannerShowing);
        var g = f.Game;
        Assert.Equal(h, g.tavolo_verde.OffsetMin.Y);
        f.Host.RunLayout();
        Assert.True(g.carte_mano_giocatore_tavolo.ScreenRect.YMax <= f.Device.AdViews.Banner.ScreenRect.Y + 0.5f);

        // The interstitial came up when the match was scored and cannot be closed for 5 seconds.
        Assert.True(f.FullScreenShowing);
        Assert.True(f.Layer.interstitial_prova!.Shown);
        var close = f.Node(AdViews.FullScreenName).Find("Card/Close")!;
        double left = f.Device.AdViews.Remaining;
        // At least half a second has run and at least half a second is left: the countdown is
        // under way but not over, so the click that follows is refused for the right reason.
        Assert.InRange(left, 0.5, HouseAdLayer.InterstitialClosableAfter - 0.5);
        f.Host.Click(close);
        Assert.True(f.FullScreenShowing);
        // Steps just past the end of the countdown, after which the same button works.
        f.Host.Advance(left + 0.1);
        f.Host.Click(close);
        Assert.False(f.FullScreenShowing);

        // Back to the menu: the table's banner is gone and the menu has a banner of its own again, with its room.
        var tableBanner = f.Layer.bannerView;
        f.LeaveResults();
        f.Host.Advance(1);
        // The reference was taken before leaving, because the layer holds the menu's new banner by
        // now.
        Assert.True(tableBanner!.Destroyed);
        Assert.True(f.BannerShowing);
        Assert.Equal(h + 5, f.Node("MainMenuArea").OffsetMin.Y);
    }

    /// <summary>
    /// The match ends here without a results screen or a player's click, so banner and room must
    /// come back by this way too, and again at the next match.
    /// </summary>
    [Fact]
    public void After_a_match_lost_by_time_out_the_menu_shows_its_banner_again_and_the_next_match_has_one_too()
    {
        using var f = new ServicesFixture();
        f.Answer(true);
        f.Host.Advance(3);
        float h = AdViews.HeightFor(f.Host.ScreenSize);
        f.Host.Click("btn_2_giocatori");
        f.Host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, f.Host.Scenes.Current);
        // The first turn's tip is closed, then nobody plays at sud: the turn timer runs out and the match ends by
        // time-out.
        var tip = f.Node(FirstTurnTip.NodeName);
        Assert.True(f.Host.AdvanceUntil(() => tip.ActiveSelf, 30), "the first turn's tip never came");
        f.Host.Click(tip.Find(FirstTurnTip.CloseButton)!);
        Assert.True(f.Host.AdvanceUntil(() => f.Host.Scenes.Current == ScopaApp.MenuScene, 60), "the time-out never came");
        // A match lost by time-out is recorded with -1 and 0 as its points.
        Assert.StartsWith(";-1,0,", f.Settings.GetString("Scores"));
        f.Host.Advance(1);
        Assert.True(f.BannerShowing);
        Assert.Equal(h + 5, f.Node("MainMenuArea").OffsetMin.Y);

        f.Host.Key(Scopa.Engine.Input.Key.Escape);
        f.Host.Advance(1);
        f.Host.Click("btn_2_giocatori");
        f.Host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, f.Host.Scenes.Current);
        f.Host.Advance(0.5);
        Assert.True(f.BannerShowing);
        Assert.Equal(h, f.Game.tavolo_verde.OffsetMin.Y);
    }

    [Fact]
    public void The_consent_flow_runs_once_per_run_and_a_second_ads_component_removes_itself()
    {
        using var f = new ServicesFixture();
        f.Answer(true);
        f.Host.Scenes.Load(ScopaApp.MenuScene);
        f.Host.AdvanceFrames(3);
        Assert.False(f.ConsentShowing);
        // The rewarded ad is the one to count, since banners are requested anew with each scene.
        // One request means that loading the menu again did not start the flow again.
        Assert.Equal(1, f.Layer.Requests.Count(r => r.Format == AdFormat.Rewarded));

        // Install returns the services already there instead of building a second set.
        Assert.Same(f.Device, DeviceServices.Install(f.Host));
        var extra = new Scopa.Engine.Scene.Node("second", f.Host.Root).AddComponent<AdsComponent>();
        f.Host.AdvanceFrames(1);
        Assert.True(extra.IsDestroyed);
        Assert.Same(f.Device.Ads, AdsComponent.Of(f.Host));
    }

    /// <summary>
    /// Only 0 and 1 are answers. Any other number leaves the question open, and no ad is requested
    /// meanwhile.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-1)]
    public void A_stored_answer_that_is_neither_yes_nor_no_asks_again(int stored)
    {
        using var f = new ServicesFixture(consent: stored);
        Assert.True(f.ConsentShowing);
        Assert.Empty(f.Layer.Requests);
    }

    /// <summary>
    /// Withdrawing consent has to work in a running session: the banner and its room go at once,
    /// and a whole match afterwards requests nothing.
    /// </summary>
    [Fact]
    public void A_yes_kept_from_before_starts_the_ads_without_asking_and_a_later_no_removes_them_at_once()
    {
        using var f = new ServicesFixture(consent: 1);
        Assert.False(f.ConsentShowing);
        f.Host.Advance(0.5);
        Assert.True(f.BannerShowing);

        f.Device.Ads.ChangeConsent(false);
        Assert.False(f.BannerShowing);
        Assert.Equal(0f, f.Node("MainMenuArea").OffsetMin.Y);
        // The earlier yes has already left requests in the list, so the count must stand still
        // rather than be zero.
        int before = f.Layer.Requests.Count;
        f.PlayMatchFromMenu();
        Assert.Equal(before, f.Layer.Requests.Count);
        Assert.False(f.FullScreenShowing);
    }

    [Fact]
    public void Without_the_ads_nothing_is_asked_and_the_privacy_panel_offers_no_ad_choices()
    {
        using var f = new ServicesFixture(withAds: false);
        Assert.False(f.ConsentShowing);
        Assert.IsType<NullAdService>(AdManagerScript.Service(f.Host));
        // The search includes inactive nodes, so null means that the button does not exist, not
        // that it is hidden.
        Assert.Null(f.Host.Find("btn_scelte_annunci", includeInactive: true));
    }

    /// <summary>
    /// A stored no is not asked about at the start, yet the player can reopen the question here;
    /// the new yes replaces the 0 and brings the banner without a restart.
    /// </summary>
    [Fact]
    public void Ad_choices_in_the_privacy_panel_ask_again()
    {
        using var f = new ServicesFixture(consent: 0);
        f.Host.Click("btn_privacy");
        f.Host.Click("btn_scelte_annunci");
        Assert.True(f.ConsentShowing);
        f.Answer(true);
        f.Host.Advance(0.5);
        Assert.Equal(1, f.Settings.GetInt(ConsentModule.Key));
        Assert.True(f.BannerShowing);
    }

    [Fact]
    public void The_banner_follows_a_resized_window_and_the_room_follows_it()
    {
        using var f = new ServicesFixture(consent: 1);
        f.Host.Advance(0.5);
        f.Host.Resize(1920, 1080);
        f.Host.AdvanceFrames(2);
        float h = AdViews.HeightFor(new(1920, 1080));
        // The height follows the window: at this size it is 75, so the menu's area starts at 80.
        Assert.Equal(75f, h);
        Assert.Equal(h + 5, f.Node("MainMenuArea").OffsetMin.Y);
        f.Host.RunLayout();
        Assert.Equal(h, f.Device.AdViews.Banner.ScreenRect.Height, 0.5f);
    }

    /// <summary>
    /// A house ad's card leads to a part of the game, here the settings panel.
    /// </summary>
    [Fact]
    public void A_banner_click_on_the_menu_opens_the_feature_it_speaks_of()
    {
        using var f = new ServicesFixture(consent: 1);
        f.Host.Advance(0.5);
        // Without a keyword the first banner is the first card: the deck arts, chosen in the settings.
        Assert.Equal(HouseAdCards.Decks, f.Layer.bannerView!.Card);
        f.Host.Click(f.Device.AdViews.Banner);
        Assert.True(f.Visible("panelsetting"));
    }
}
