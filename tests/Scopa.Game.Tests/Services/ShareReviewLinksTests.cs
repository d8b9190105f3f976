using Microsoft.Extensions.Logging;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Game.Assets.Screens;
using Scopa.Game.Services;

namespace Scopa.Game.Tests.Services;

/// <summary>The score screen's share, the rating dialog and the outbound links.</summary>
public sealed class ShareReviewLinksTests
{
    const string Store = "https://scopa.example.org/app";

    [Fact]
    public void The_share_writes_a_picture_of_the_score_screen_of_the_window_size_without_its_buttons()
    {
        using var f = new ServicesFixture(consent: 0, before: s => s.SetString(ServiceSettings.KeyStorePage, Store));
        f.PlayMatchFromMenu();
        var g = f.Game;
        f.Host.RunLayout();
        var exit = g.esci_button.ScreenRect;
        var share = f.Node(ResultsServices.ShareButton);
        f.Host.Click(share);
        f.Host.AdvanceFrames(4);

        var cache = f.Services.Folders.CachePath(ScreenshotShare.FileName);
        var pic = Picture.TryDecode(File.ReadAllBytes(cache))!;
        Assert.Equal((1280, 720), (pic.Width, pic.Height));
        // The exit button's accent does not show in the picture: the card's ivory is there instead.
        var at = pic.GetPixel((int)exit.Center.X, (int)exit.Center.Y);
        Assert.True(at.R > 200 && at.G > 200, $"the exit button shows in the picture ({at})");

        var copies = Directory.GetFiles(f.Pictures, "*.png");
        Assert.Single(copies);
        Assert.Equal(File.ReadAllBytes(cache), File.ReadAllBytes(copies[0]));
        Assert.Equal("Vellutria\nIl mio punteggio!\n" + Store, f.Platform.Clipboard);
        Assert.True(f.Device.Notice.Node.ActiveSelf);
        Assert.Contains(f.Pictures, f.Device.Notice.Last);

        // Afterwards the buttons are back and the card picture is hidden again.
        Assert.True(g.esci_button.ActiveSelf);
        Assert.True(share.ActiveSelf);
        Assert.False(f.Node(ResultsServices.CardsPicture).ActiveSelf);

        // A second share keeps the first copy.
        f.Host.Click(share);
        f.Host.AdvanceFrames(4);
        Assert.Equal(2, Directory.GetFiles(f.Pictures, "*.png").Length);
    }

    [Fact]
    public void A_share_with_no_readable_frame_says_so_and_gives_the_buttons_back()
    {
        using var f = new ServicesFixture(consent: 0);
        f.Platform.ScreenshotWriter = null;
        f.PlayMatchFromMenu();
        f.Host.Click(f.Node(ResultsServices.ShareButton));
        f.Host.AdvanceFrames(4);
        Assert.Equal(f.Device.Phrases.Get("share_failed"), f.Device.Notice.Last);
        Assert.False(Directory.Exists(f.Pictures) && Directory.GetFiles(f.Pictures).Length > 0);
        Assert.True(f.Game.esci_button.ActiveSelf);
    }

    [Fact]
    public void The_review_shows_our_rating_dialog_and_stars_open_the_store_page()
    {
        using var f = new ServicesFixture(consent: 0, before: s => s.SetString(ServiceSettings.KeyStorePage, Store));
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(0.5);
        Assert.False(f.Visible(ServicePanels.RatingName));
        f.Host.Advance(0.6);
        Assert.True(f.Visible(ServicePanels.RatingName));
        var send = f.Node("btn_review_send").GetComponent<Scopa.Engine.Widgets.Button>()!;
        Assert.False(send.Interactable);
        f.Host.Click("star4");
        f.Host.Click("btn_review_send");
        f.Host.AdvanceFrames(2);
        Assert.False(f.Visible(ServicePanels.RatingName));
        Assert.Equal([Store], f.Platform.OpenedUrls);
        Assert.Equal(1, f.Settings.GetInt(ExternalLinks.KeyRated));
        Assert.Equal(4, f.Settings.GetInt(RatingReview.KeyStars));
    }

    [Fact]
    public void A_review_asked_while_one_is_open_ends_with_a_debug_line_and_the_next_trigger_starts_afresh()
    {
        using var f = new ServicesFixture(consent: 0);
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(1.1);
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(1.1);
        Assert.True(f.Device.Review.InProgress);
        f.Host.Click("btn_review_later");
        f.Host.AdvanceFrames(2);
        Assert.False(f.Device.Review.InProgress);
        Assert.Empty(f.Platform.OpenedUrls);
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(1.1);
        Assert.True(f.Visible(ServicePanels.RatingName));
        Assert.Equal(3, f.Device.Review.Requests);
    }

    [Fact]
    public void The_rating_dialog_waits_for_a_full_screen_ad_to_close()
    {
        using var f = new ServicesFixture(consent: 1);
        f.Host.Advance(0.5);
        Assert.True(AdManagerScript.ShowRewardedAd(f.Host));
        ia_review.review_now_funt(f.Host);
        f.Host.Advance(3);
        Assert.False(f.Visible(ServicePanels.RatingName));
        f.Host.Click(f.Node(AdViews.FullScreenName).Find("Card/Close")!);
        f.Host.AdvanceFrames(2);
        Assert.True(f.Visible(ServicePanels.RatingName));
    }

    [Fact]
    public void Links_without_an_address_say_so_and_the_maker_page_opens_its_app_only_when_installed()
    {
        using var f = new ServicesFixture(consent: 0, before: s =>
        {
            s.SetString(ServiceSettings.KeyMakerPage, "https://maker.example.org/scopa");
            s.SetString(ServiceSettings.KeyMakerAppPage, "https://app.maker.example.org/page/42");
        });
        // The rate button opens our rating dialog at once; with no store page set the stars only thank the player.
        f.Host.Click("btn_valuta");
        f.Host.AdvanceFrames(1);
        Assert.True(f.Visible(ServicePanels.RatingName));
        f.Host.Click("star5");
        f.Host.Click("btn_review_send");
        f.Host.AdvanceFrames(2);
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.False(f.Settings.Has(ExternalLinks.KeyRated));
        Assert.Equal(f.Device.Phrases.Get("review_thanks"), f.Device.Notice.Last);

        f.Host.Click("btn_novita");
        f.Host.Click("btn_pagina_autore");
        Assert.Equal(["https://maker.example.org/scopa"], f.Platform.OpenedUrls);

        f.Host.Services.Set<IDevicePackages>(new Packages("com.facebook.katana"));
        f.Host.Advance(1.1);
        f.Host.Click("btn_pagina_autore");
        Assert.Equal("https://app.maker.example.org/page/42", f.Platform.OpenedUrls[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_score_screen_rate_button_opens_our_dialog_keeps_the_stars_and_line_then_the_store_page(bool opener)
    {
        using var f = new ServicesFixture(consent: 0, before: s => s.SetString(ServiceSettings.KeyStorePage, Store));
        f.Platform.CanOpenUrls = opener;
        f.PlayMatchFromMenu();
        f.Host.Click(f.Node(ResultsServices.RateButton));
        f.Host.AdvanceFrames(1);
        Assert.True(f.Visible(ServicePanels.RatingName));
        Assert.Empty(f.Platform.OpenedUrls);
        f.Host.Click("star3");
        f.Device.Review.Dialog!.Line!.Text = "  nice cards\nbut slow  ";
        f.Host.Click("btn_review_send");
        f.Host.AdvanceFrames(2);
        Assert.Equal(3, f.Settings.GetInt(RatingReview.KeyStars));
        Assert.Equal("nice cards but slow", f.Settings.GetString(RatingReview.KeyLine));
        Assert.Equal([Store], f.Platform.OpenedUrls);
        Assert.Equal(1, f.Settings.GetInt(ExternalLinks.KeyRated));
        if (!opener)
        {
            Assert.Equal(Store, f.Platform.Clipboard);
            Assert.Equal(f.Device.Phrases.Get("menu_link_copied"), f.Device.Notice.Last);
        }
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1080, 1920)]
    [InlineData(800, 600)]
    public void The_share_and_rate_buttons_sit_inside_the_card_clear_of_the_exit(int width, int height)
    {
        using var f = new ServicesFixture(consent: 0, width: width, height: height);
        f.PlayMatchFromMenu();
        f.Host.RunLayout();
        var card = f.Game.panel_punteggi.GetChild(0).ScreenRect;
        var exit = f.Game.esci_button.ScreenRect;
        var share = f.Node(ResultsServices.ShareButton).ScreenRect;
        var rate = f.Node(ResultsServices.RateButton).ScreenRect;
        foreach (var r in new[] { share, rate })
        {
            Assert.True(r.X >= card.X && r.XMax <= card.XMax && r.Y >= card.Y && r.YMax <= card.YMax, $"{r} outside {card}");
            Assert.True(r.X >= exit.XMax || r.XMax <= exit.X, $"{r} overlaps the exit {exit}");
            Assert.True(r.Width >= 44 && r.Height >= 44);
        }
        Assert.True(share.XMax <= rate.X);
    }

    static string HostToast(ServicesFixture f) => f.Menu.View.toast!.Text;

    sealed class Packages(params string[] names) : IDevicePackages
    {
        public IReadOnlyList<string> InstalledPackages() => names;
    }

    public static TheoryData<string, string?> Addresses() => new()
    {
        { "https://ok.example.org/x", "https://ok.example.org/x" },
        { "  http://ok.example.org  ", "http://ok.example.org" },
        { "ftp://files.example.org/a", null },
        { "javascript:alert(1)", null },
        { "file:///etc/passwd", null },
        { "https://user:secret@example.org/", null },
        { "https://exa mple.org/", null },
        { "not an address", null },
        { "/relative/path", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void Only_absolute_http_addresses_are_taken(string given, string? taken) =>
        Assert.Equal(taken, ServiceSettings.ValidAddress(given));

    [Fact]
    public void Bad_settings_are_ignored_with_a_log_line_and_the_defaults_kept()
    {
        var dir = Directory.CreateTempSubdirectory("service-settings-").FullName;
        try
        {
            var store = SettingsStore.Open(Path.Combine(dir, "s.txt"));
            store.SetString(ServiceSettings.KeyBannerUnit, "banner-123");
            store.SetString(ServiceSettings.KeyRewardedUnit, "https://ads.example.org/rewarded");
            store.SetString(ServiceSettings.KeyStorePage, "javascript:alert(1)");
            store.SetString(ServiceSettings.KeyKeyword, "online; DROP TABLE");
            store.SetString(ServiceSettings.KeyNativeBridge, "../../evil");
            var log = new ListLogger();
            var s = ServiceSettings.Read(store, log);
            Assert.Equal(ServiceSettings.HouseBannerUnit, s.BannerUnit);
            Assert.Equal("https://ads.example.org/rewarded", s.RewardedUnit);
            Assert.Equal("", s.StorePage);
            Assert.Equal("", s.Keyword);
            Assert.Equal(NativeBridges.LogBridgeName, s.NativeBridge);
            Assert.Equal(4, log.Lines.Count);
            Assert.All(log.Lines, l => Assert.Contains("ignored", l));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_keyword_setting_picks_the_card_of_the_banner_and_the_interstitial()
    {
        using var f = new ServicesFixture(consent: 1, before: s => s.SetString(ServiceSettings.KeyKeyword, "online"));
        f.Host.Advance(0.5);
        Assert.Equal(Scopa.Game.Services.Ads.HouseAdCards.Online, f.Layer.bannerView!.Card);
        Assert.Equal(Scopa.Game.Services.Ads.HouseAdCards.Online, f.Layer.interstitial_prova!.Card);
        Assert.Contains(f.Layer.Requests, r => r.Keyword == "online");
    }

    sealed class ListLogger : ILogger
    {
        public List<string> Lines { get; } = [];
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            Lines.Add(formatter(state, exception));
    }
}
