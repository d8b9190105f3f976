namespace Scopa.Game;

/// <summary>The ad operations the game screen calls. The real layer (house ads drawn by the app) plugs in through
/// <see cref="AdManagerScript.Service"/>; until then nothing is shown.</summary>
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
}

/// <summary>No ads: every call does nothing.</summary>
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

/// <summary>The app's ad operations, callable from both screens.</summary>
public static class AdManagerScript
{
    /// <summary>The ad layer in use; a layer with no ads until a real one is set.</summary>
    public static IAdService Service { get; set; } = new NullAdService();

    public static void LoadAd_Banner() => Service.LoadAd_Banner();
    public static void LoadInterstitial() => Service.LoadInterstitial();
    public static void DestroyBannerView() => Service.DestroyBannerView();
}
