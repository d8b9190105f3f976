using System.Numerics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;

namespace Scopa.Game.Services.Ads;

public enum AdFormat { Banner, Interstitial, Rewarded }

/// <summary>What a rewarded ad reports when it was watched to its end.</summary>
public readonly record struct AdReward(string Type, double Amount);

/// <summary>One loaded ad: a house card for one unit. Full-screen ads show once.</summary>
public sealed class HouseAd(AdFormat format, HouseAdCard card, string unitId)
{
    public AdFormat Format { get; } = format;
    public HouseAdCard Card { get; } = card;
    public string UnitId { get; } = unitId;
    public bool Shown { get; internal set; }
    public bool Destroyed { get; private set; }

    /// <summary>True while the ad can still be shown (not destroyed; a full-screen ad not shown yet).</summary>
    public bool CanShowAd() => !Destroyed && (Format == AdFormat.Banner || !Shown);

    public void Destroy() => Destroyed = true;
}

/// <summary>The screen design of the ads: it draws them and reports what the player does with them.</summary>
public interface IAdPresenter
{
    /// <summary>The banner's height in pixels for a window of that size.</summary>
    float BannerHeight(Vector2 screen);
    void ShowBanner(HouseAd ad, Action clicked);
    void HideBanner();
    /// <summary>Shows a full-screen card that can be closed after <paramref name="closableAfter"/> seconds.</summary>
    void ShowInterstitial(HouseAd ad, double closableAfter, Action closed);
    /// <summary>Shows a rewarded card that runs <paramref name="seconds"/>; <paramref name="closed"/> tells whether it
    /// ran to its end.</summary>
    void ShowRewarded(HouseAd ad, double seconds, Action<bool> closed);
    /// <summary>True while a full-screen ad covers the screen.</summary>
    bool FullScreenShowing { get; }
    /// <summary>Starts drawing a full-screen card's picture off the main loop, while its ad loads.</summary>
    void Prepare(HouseAdCard card) { }
}

/// <summary>
/// The app's own ad layer: it loads house ads (<see cref="HouseAdCards"/>) for the three units of the settings and
/// shows them through the screen design, with the same life cycle and events as a network's ads, all on the main
/// loop. Nothing is requested before <see cref="Initialize"/> (the consent flow calls it when ads are allowed).
/// </summary>
public sealed class HouseAdLayer : IAdService
{
    public const double DefaultLoadSeconds = 0.3;
    public const double InterstitialClosableAfter = 5;
    public const double DefaultRewardedSeconds = 15;

    private readonly Component _owner;
    private readonly IAdPresenter _view;
    private readonly ILogger _log;
    private int _turn;

    public HouseAdLayer(Component owner, ServiceSettings settings, IAdPresenter view, ILogger log)
    {
        _owner = owner;
        Settings = settings;
        _view = view;
        _log = log;
    }

    public EngineHost Host => _owner.Host;
    public ServiceSettings Settings { get; set; }

    /// <summary>Seconds a load takes (on the host's clock).</summary>
    public double LoadSeconds { get; set; } = DefaultLoadSeconds;
    /// <summary>Seconds a rewarded ad runs before its reward.</summary>
    public double RewardedSeconds { get; set; } = DefaultRewardedSeconds;
    /// <summary>When it answers true for a format, loads of that format fail (as a network with no ad to serve).</summary>
    public Func<AdFormat, bool>? LoadFails { get; set; }

    /// <summary>True once ads may be requested in this run.</summary>
    public bool Initialized { get; private set; }

    /// <summary>Every ad request made, in order.</summary>
    public List<(AdFormat Format, string Unit, string Keyword)> Requests { get; } = [];

    public HouseAd? bannerView { get; private set; }
    public HouseAd? interstitial_prova { get; private set; }
    public HouseAd? _rewardedAd { get; private set; }

    /// <summary>The height of the last loaded banner, pixels.</summary>
    public float BannerHeightPixels { get; private set; }

    /// <summary>Raised when a banner has loaded, with its height in pixels.</summary>
    public event Action<float>? BannerLoaded;
    /// <summary>Raised after a rewarded ad's coins were granted, with the new balance.</summary>
    public event Action<int>? CoinsGranted;
    /// <summary>Raised when a rewarded ad closes: true when it was watched to its end.</summary>
    public event Action<bool>? RewardedClosed;
    /// <summary>Raised when a banner is clicked, with its card.</summary>
    public event Action<HouseAdCard>? BannerClicked;

    public bool RewardedAdReady => _rewardedAd is { } ad && ad.CanShowAd();
    public bool FullScreenShowing => _view.FullScreenShowing;

    /// <summary>Allows ad requests for the rest of the run (the consent flow's last step).</summary>
    public void Initialize()
    {
        if (Initialized) return;
        Initialized = true;
        _log.LogInformation("house ads initialised");
    }

    /// <summary>Stops every ad at once: nothing is shown or requested any more in this run.</summary>
    public void Shutdown()
    {
        Initialized = false;
        DestroyBannerView();
        interstitial_prova?.Destroy();
        interstitial_prova = null;
        _rewardedAd?.Destroy();
        _rewardedAd = null;
    }

    internal void OnCoinsGranted(int balance) => CoinsGranted?.Invoke(balance);

    // ------------------------------------------------------------------ banner

    public void CreateBannerView()
    {
        if (!Initialized) return;
        DestroyBannerView();
        bannerView = new HouseAd(AdFormat.Banner, HouseAdCards.Pick(Settings.Keyword, _turn++), Settings.BannerUnit);
    }

    public void LoadAd_Banner()
    {
        if (!Initialized) return;
        if (bannerView is null) CreateBannerView();
        var banner = bannerView!;
        Request(AdFormat.Banner, Settings.BannerUnit, Settings.Keyword, () =>
        {
            if (banner.Destroyed || banner != bannerView) return;
            float h = _view.BannerHeight(Host.ScreenSize);
            BannerHeightPixels = h;
            _view.ShowBanner(banner, () => OnBannerClicked(banner));
            _log.LogInformation("banner loaded, {Height} px high", h);
            BannerLoaded?.Invoke(h);
        });
    }

    public void ShowBannerAd()
    {
        if (bannerView is { Destroyed: false } b && BannerHeightPixels > 0) _view.ShowBanner(b, () => OnBannerClicked(b));
    }

    public void DestroyBannerView()
    {
        if (bannerView is null) return;
        bannerView.Destroy();
        bannerView = null;
        _view.HideBanner();
    }

    private void OnBannerClicked(HouseAd banner)
    {
        _log.LogInformation("banner clicked: {Card}", banner.Card.Id);
        BannerClicked?.Invoke(banner.Card);
    }

    // ------------------------------------------------------------------ interstitial

    public void LoadInterstitial()
    {
        if (!Initialized) return;
        interstitial_prova?.Destroy();
        interstitial_prova = null;
        var card = HouseAdCards.Pick(Settings.Keyword, _turn++);
        _view.Prepare(card);
        Request(AdFormat.Interstitial, Settings.InterstitialUnit, Settings.Keyword, () =>
        {
            if (!Initialized) return;
            interstitial_prova?.Destroy();
            interstitial_prova = new HouseAd(AdFormat.Interstitial, card, Settings.InterstitialUnit);
            _log.LogInformation("interstitial loaded: {Card}", card.Id);
        });
    }

    public bool ShowInterstitial()
    {
        if (interstitial_prova is not { } ad || !ad.CanShowAd() || _view.FullScreenShowing)
        {
            _log.LogError("Interstitial ad is not ready yet.");
            return false;
        }
        ad.Shown = true;
        _log.LogInformation("interstitial opened full-screen content; impression recorded");
        _view.ShowInterstitial(ad, InterstitialClosableAfter, () => _log.LogInformation("interstitial closed"));
        return true;
    }

    // ------------------------------------------------------------------ rewarded

    public void LoadRewardedAd()
    {
        if (!Initialized) return;
        _rewardedAd?.Destroy();
        _rewardedAd = null;
        var card = HouseAdCards.Pick(null, _turn++);
        _view.Prepare(card);
        // The rewarded request carries no keyword.
        Request(AdFormat.Rewarded, Settings.RewardedUnit, "", () =>
        {
            if (!Initialized) return;
            _rewardedAd?.Destroy();
            _rewardedAd = new HouseAd(AdFormat.Rewarded, card, Settings.RewardedUnit);
            _log.LogInformation("rewarded ad loaded: {Card}", card.Id);
        });
    }

    public bool ShowRewardedAd(Action<AdReward> earned)
    {
        if (_rewardedAd is not { } ad || !ad.CanShowAd()) return false;
        if (_view.FullScreenShowing)
        {
            _log.LogError("rewarded ad failed to open full-screen content: another ad is showing");
            LoadRewardedAd();
            return false;
        }
        ad.Shown = true;
        _log.LogInformation("rewarded ad opened full-screen content");
        _view.ShowRewarded(ad, RewardedSeconds, watchedToEnd =>
        {
            // The reward comes once per showing, and only for an ad watched to its end.
            if (watchedToEnd) earned(new AdReward("coins", RewardedCoins.Amount));
            _log.LogInformation("rewarded ad closed{Early}", watchedToEnd ? "" : " before its end: no reward");
            RewardedClosed?.Invoke(watchedToEnd);
            LoadRewardedAd();
        });
        return true;
    }

    // ------------------------------------------------------------------ loading

    private void Request(AdFormat format, string unit, string keyword, Action loaded)
    {
        Requests.Add((format, unit, keyword));
        _owner.Invoke(() =>
        {
            bool failed;
            try { failed = LoadFails?.Invoke(format) ?? false; }
            catch (Exception) { failed = true; }
            if (failed)
            {
                _log.LogError("{Format} ad failed to load: no fill for {Unit}", format, unit);
                return;
            }
            loaded();
        }, LoadSeconds);
    }
}
