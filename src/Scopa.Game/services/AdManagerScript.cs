using Scopa.Game.Services;
using Scopa.Game.Services.Ads;

namespace Scopa.Game;

/// <summary>The ad operations both screens call. The house-ad layer (<see cref="HouseAdLayer"/>) plugs in through
/// <see cref="AdManagerScript.Service"/>; without it nothing is shown.</summary>
public interface IAdService
{
    /// <summary>Creates the bottom banner if there is none and loads it.</summary>
    void LoadAd_Banner();
    /// <summary>Forgets the current interstitial and loads a new one.</summary>
    void LoadInterstitial();
    /// <summary>Shows the loaded interstitial when one is ready; false when none was shown.</summary>
    bool ShowInterstitial();
    /// <summary>Removes the banner if there is one.</summary>
    void DestroyBannerView();
    /// <summary>Shows the banner if there is one.</summary>
    void ShowBannerAd() { }
    /// <summary>Forgets the current rewarded ad and loads a new one.</summary>
    void LoadRewardedAd() { }
    /// <summary>True when a rewarded ad is loaded and can be shown.</summary>
    bool RewardedAdReady => false;
    /// <summary>Shows the loaded rewarded ad, calling <paramref name="earned"/> when it was watched to its end; false
    /// when none was ready.</summary>
    bool ShowRewardedAd(Action<AdReward> earned) => false;
}

/// <summary>No ads: every call does nothing (it only counts).</summary>
public sealed class NullAdService : IAdService
{
    public int BannerLoads { get; private set; }
    public int InterstitialLoads { get; private set; }
    public int InterstitialShows { get; private set; }
    public int BannerDestroys { get; private set; }

    public void LoadAd_Banner() => BannerLoads++;
    public void LoadInterstitial() => InterstitialLoads++;
    public bool ShowInterstitial() { InterstitialShows++; return false; }
    public void DestroyBannerView() => BannerDestroys++;
}

/// <summary>The app's ad operations, callable from both screens; the ad layer in use does the work.</summary>
public static class AdManagerScript
{
    /// <summary>The ad layer in use; a layer with no ads until the house-ad layer is installed.</summary>
    public static IAdService Service { get; set; } = new NullAdService();

    private static HouseAdLayer? House => Service as HouseAdLayer;

    /// <summary>The current banner, or null.</summary>
    public static HouseAd? bannerView => House?.bannerView;
    /// <summary>The loaded interstitial, or null.</summary>
    public static HouseAd? interstitial_prova => House?.interstitial_prova;
    /// <summary>The loaded rewarded ad, or null.</summary>
    public static HouseAd? _rewardedAd => House?._rewardedAd;

    public static void CreateBannerView() => House?.CreateBannerView();
    public static void LoadAd_Banner() => Service.LoadAd_Banner();
    public static void ShowBannerAd() => Service.ShowBannerAd();
    public static void DestroyBannerView() => Service.DestroyBannerView();
    public static void LoadInterstitial() => Service.LoadInterstitial();
    /// <summary>Shows the interstitial when it is loaded and showable; otherwise the layer logs that it is not ready.</summary>
    public static void ShowAd() => Service.ShowInterstitial();
    public static void LoadRewardedAd() => Service.LoadRewardedAd();

    /// <summary>Shows the loaded rewarded ad, if one is ready, with the coin grant as its reward; otherwise nothing.</summary>
    public static bool ShowRewardedAd() =>
        House is { } house ? house.ShowRewardedAd(reward => house.OnCoinsGranted(RewardedCoins.Grant(house.Host, reward))) : Service.ShowRewardedAd(_ => { });
}
