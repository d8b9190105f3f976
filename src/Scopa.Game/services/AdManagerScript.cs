using Scopa.Engine.Hosting;
using Scopa.Game.Services;
using Scopa.Game.Services.Ads;

namespace Scopa.Game;

/// <summary>The ad operations both screens call. The house-ad layer (<see cref="HouseAdLayer"/>) plugs in through
/// <see cref="AdManagerScript.Install"/>; without it nothing is shown.</summary>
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

/// <summary>The app's ad operations, callable from both screens; the ad layer in use on the device does the work.</summary>
public static class AdManagerScript
{
    /// <summary>The ad layer in use on <paramref name="host"/>; a layer with no ads until the house-ad layer is installed.</summary>
    public static IAdService Service(EngineHost host) => host.Ensure<IAdService>(() => new NullAdService());

    /// <summary>Makes <paramref name="service"/> the ad layer of <paramref name="host"/>.</summary>
    public static void Install(EngineHost host, IAdService service) => host.Services.Set(service);

    private static HouseAdLayer? House(EngineHost host) => Service(host) as HouseAdLayer;

    public static void LoadAd_Banner(EngineHost host) => Service(host).LoadAd_Banner();
    public static void ShowBannerAd(EngineHost host) => Service(host).ShowBannerAd();
    public static void DestroyBannerView(EngineHost host) => Service(host).DestroyBannerView();
    public static void LoadInterstitial(EngineHost host) => Service(host).LoadInterstitial();
    public static void LoadRewardedAd(EngineHost host) => Service(host).LoadRewardedAd();

    /// <summary>Shows the loaded rewarded ad, if one is ready, with the coin grant as its reward; otherwise nothing.</summary>
    public static bool ShowRewardedAd(EngineHost host) =>
        House(host) is { } house ? house.ShowRewardedAd(reward => house.OnCoinsGranted(RewardedCoins.Grant(house.Host, reward))) : Service(host).ShowRewardedAd(_ => { });
}
