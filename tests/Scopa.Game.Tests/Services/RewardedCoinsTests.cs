using Scopa.Game.Assets.Screens;
using Scopa.Game.Services;
using Scopa.Game.Services.Ads;

namespace Scopa.Game.Tests.Services;

/// <summary>The rewarded ad's 15 coins, the out-of-coins countdown and the road back into a match.</summary>
public sealed class RewardedCoinsTests
{
    /// <summary>
    /// Needs an ad on screen already. It waits just past the remaining time, since closing earlier
    /// forfeits the reward.
    /// </summary>
    static void WatchToTheEnd(ServicesFixture f)
    {
        Assert.True(f.FullScreenShowing);
        f.Host.Advance(f.Device.AdViews.Remaining + 0.1);
        CloseAd(f);
    }

    /// <summary>
    /// Closes at once without waiting, so the caller's timing decides whether the view pays.
    /// </summary>
    static void CloseAd(ServicesFixture f) => f.Host.Click(f.Node(AdViews.FullScreenName).Find("Card/Close")!);

    [Theory]
    [InlineData(null, 15)]
    [InlineData(-5, 10)]
    [InlineData(0, 15)]
    public void A_reward_adds_15_to_the_stored_balance(int? stored, int expected)
    {
        using var f = new ServicesFixture(consent: 1, coins: null, before: s => { if (stored is { } v) s.SetInt(Coins.Key, v); else s.Delete(Coins.Key); });
        f.Host.Advance(0.5);
        Assert.True(AdManagerScript.ShowRewardedAd(f.Host));
        WatchToTheEnd(f);
        Assert.Equal(expected, f.Settings.GetInt(Coins.Key));
    }

    [Fact]
    public void Reward_then_a_lost_game_then_a_reward_from_100_leaves_125()
    {
        using var f = new ServicesFixture(consent: 1, coins: 100);
        f.Host.Advance(0.5);
        AdManagerScript.ShowRewardedAd(f.Host);
        WatchToTheEnd(f);
        Coins.Add(f.Settings, -5);
        f.Host.Advance(0.5);
        Assert.True(AdManagerScript.ShowRewardedAd(f.Host));
        WatchToTheEnd(f);
        Assert.Equal(125, f.Settings.GetInt(Coins.Key));
    }

    [Fact]
    public void One_view_pays_once_a_view_closed_early_pays_nothing_and_a_new_ad_is_loaded_after_each()
    {
        using var f = new ServicesFixture(consent: 1, coins: 20);
        f.Host.Advance(0.5);
        var first = f.Layer._rewardedAd;
        Assert.True(AdManagerScript.ShowRewardedAd(f.Host));
        Assert.False(AdManagerScript.ShowRewardedAd(f.Host));   // the same ad cannot show twice
        f.Host.Advance(f.Device.AdViews.Remaining + 2);
        CloseAd(f);
        CloseAd(f);
        Assert.Equal(35, f.Settings.GetInt(Coins.Key));
        Assert.True(f.Visible(ServicePanels.CoinsName));

        // The next offer shows a new ad once it has loaded.
        Assert.Null(f.Layer._rewardedAd);
        f.Host.Advance(0.5);
        Assert.NotSame(first, f.Layer._rewardedAd);
        Assert.True(AdManagerScript.ShowRewardedAd(f.Host));
        f.Host.Advance(HouseAdLayer.DefaultRewardedSeconds / 2);
        CloseAd(f);
        Assert.False(f.FullScreenShowing);
        Assert.Equal(f.Device.Phrases.Get("ad_reward_lost"), f.Device.Notice.Last);
        Assert.Equal(35, f.Settings.GetInt(Coins.Key));
        Assert.Equal(3, f.Layer.Requests.Count(r => r.Format == AdFormat.Rewarded));
        Assert.All(f.Layer.Requests.Where(r => r.Format == AdFormat.Rewarded), r => Assert.Equal("", r.Keyword));
    }

    [Fact]
    public void The_offer_with_no_ad_ready_counts_4_to_0_and_closes_after_5_seconds_without_changing_the_balance()
    {
        // A refused consent means no ad can be ready, and 4 coins are too few to start a match, so
        // the button opens the offer.
        using var f = new ServicesFixture(consent: 0, coins: 4);
        f.Host.Click("btn_2_giocatori");
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
        var popup = f.Node("Panel_popup_interstit_reward");
        var count = popup.Find("Card/Body/Countdown/Text")!;
        var seen = new List<string>();
        // The label is read before the clock moves, so the first reading is 4 at once and the
        // fifth, after 4 seconds, is 0; the loop ends at 5 seconds.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(Scopa.Engine.Hosting.HeadlessHost.ReadLabel(count));
            f.Host.Advance(1);
        }
        Assert.Equal(["4", "3", "2", "1", "0"], seen);
        f.Host.AdvanceFrames(2);
        Assert.False(popup.ActiveSelf);
        Assert.False(f.FullScreenShowing);
        Assert.Equal(4, f.Settings.GetInt(Coins.Key));
        Assert.Equal(f.Device.Phrases.Get(info_interstitial_reward.NoAdBodyKey), Scopa.Engine.Hosting.HeadlessHost.ReadLabel(popup.Find("Card/Body/Text")!));
    }

    [Fact]
    public void An_ad_that_fails_to_load_changes_no_balance()
    {
        using var f = new ServicesFixture(coins: 4);
        // Must be set before the answer, because saying yes starts the loading.
        f.Layer.LoadFails = format => format == AdFormat.Rewarded;
        f.Answer(true);
        f.Host.Advance(1);
        Assert.Null(f.Layer._rewardedAd);
        f.Host.Click("btn_2_giocatori");
        // Six seconds outlast the 5-second countdown, so an ad would have opened by now if there
        // were one.
        f.Host.Advance(6);
        Assert.False(f.FullScreenShowing);
        Assert.Equal(4, f.Settings.GetInt(Coins.Key));
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
    }

    [Fact]
    public void From_4_coins_the_countdown_and_a_watched_ad_lead_into_a_match()
    {
        using var f = new ServicesFixture(consent: 1, coins: 4);
        f.Host.Advance(0.5);
        f.Host.Click("btn_2_giocatori");
        Assert.Equal(ScopaApp.MenuScene, f.Host.Scenes.Current);
        Assert.True(f.Visible("Panel_popup_interstit_reward"));
        // Just past the countdown. The ad then opens by itself, which WatchToTheEnd checks before
        // it waits.
        f.Host.Advance(5.1);
        Assert.False(f.Visible("Panel_popup_interstit_reward"));
        WatchToTheEnd(f);
        Assert.Equal(19, f.Settings.GetInt(Coins.Key));
        // The menu's coin label must show 4 + 15 = 19 without the menu being loaded again.
        Assert.Equal("19", Scopa.Engine.Hosting.HeadlessHost.ReadLabel(f.Node("monete_chip")));
        // The same button that opened the offer at 4 coins now starts the match.
        f.Host.Click("btn_2_giocatori");
        f.Host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, f.Host.Scenes.Current);
    }
}
