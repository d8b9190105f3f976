using System.Numerics;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Scene;
using Scopa.Game.Lobby;
using Scopa.Game.UI;

namespace Scopa.Game.Services.Ads;

/// <summary>
/// The ads component: it lives on the services' root, which outlives the screens, and runs the consent flow once
/// per run, at the first start of the menu screen. Until the player has said yes no ad is requested; a no is kept
/// and means no ads at all. When a banner loads it makes room for it on the screen that is up.
/// </summary>
public sealed class AdsComponent : Component
{
    /// <summary>The live ads component of <paramref name="host"/>, or null.</summary>
    public static AdsComponent? Of(Scopa.Engine.Hosting.EngineHost host) => host.Live<AdsComponent>();

    /// <summary>The falling-coins effect shown after a rewarded ad's grant.</summary>
    public Node? monete_cadenti;

    public HouseAdLayer Layer { get; private set; } = null!;
    public ConsentModule Consent { get; private set; } = null!;

    /// <summary>Shows the consent form and calls back with the answer (true: ads allowed). Set by the design.</summary>
    public Action<Action<bool>>? ShowConsentForm { get; set; }

    /// <summary>False when the form may not come up in this run (a panel asked for on the command line stays on top):
    /// without an answer kept from before, the run then goes without ads.</summary>
    public bool MayAsk { get; set; } = true;

    /// <summary>True once the consent flow of this run has started.</summary>
    public bool ConsentFlowStarted { get; private set; }

    private ILogger _log = null!;
    private Vector2 _screen;

    /// <summary>Creates the layer; <paramref name="presenter"/> draws the ads.</summary>
    public void Setup(IAdPresenter presenter, ServiceSettings settings, bool install = true)
    {
        _log = Host.CreateLogger("Scopa.Ads");
        Consent = new ConsentModule(MenuServices.Settings(Host));
        Layer = new HouseAdLayer(this, settings, presenter, _log);
        Layer.BannerLoaded += OnBannerLoaded;
        Layer.CoinsGranted += OnCoinsGranted;
        Layer.BannerClicked += OnBannerClicked;
        Layer.RewardedClosed += watched =>
        {
            if (!watched) DeviceServices.Of(Host)?.Notify("ad_reward_lost");
        };
        if (install) AdManagerScript.Install(Host, Layer);
    }

    protected override void Awake()
    {
        // A second ads component removes itself at once (a stale one of an ended host does not count).
        if (!Host.ClaimLive(this))
        {
            Node.Destroy();
            return;
        }
        Host.Device().heightPixels = 0;
    }

    protected override void OnDestroy()
    {
        Node?.Host.ReleaseLive(this);
        if (Node?.Host is { } host && ReferenceEquals(AdManagerScript.Service(host), Layer)) AdManagerScript.Install(host, new NullAdService());
    }

    /// <summary>The consent flow: once per run. Nothing is requested before the player's yes.</summary>
    public void StartConsentFlow()
    {
        if (ConsentFlowStarted) return;
        ConsentFlowStarted = true;
        if (Consent.FormRequired && !MayAsk)
        {
            _log.LogInformation("ads consent not asked in this run: no ads");
            return;
        }
        if (Consent.FormRequired && ShowConsentForm is { } form)
        {
            form(allowed =>
            {
                Consent.Answer(allowed);
                _log.LogInformation("ads consent answered: {Answer}", allowed ? "yes" : "no");
                if (allowed) InitialiseAds();
            });
            return;
        }
        if (!Consent.CanRequestAds)
        {
            _log.LogInformation("ads may not be requested: no ads in this run");
            return;
        }
        InitialiseAds();
    }

    /// <summary>A new answer from the privacy panel: yes starts the ads now, no removes them at once.</summary>
    public void ChangeConsent(bool allowed)
    {
        Consent.Answer(allowed);
        ConsentFlowStarted = true;
        if (allowed) InitialiseAds();
        else
        {
            Layer.Shutdown();
            Host.Device().heightPixels = 0;
            Host.Setup().height1_gamemanager = 0;
            FitScreens(0);
        }
    }

    /// <summary>
    /// The menu gets its banner back after a match: leaving the table destroys the table's banner on every road out
    /// (the end by time-out, an abandonment, the results' exit), so the menu asks for a new one once ads are on.
    /// </summary>
    public void BringBackBanner()
    {
        if (!Layer.Initialized || Layer.bannerView is not null) return;
        Layer.LoadAd_Banner();
    }

    private void InitialiseAds()
    {
        if (Layer.Initialized) return;
        Layer.Initialize();
        AdManagerScript.LoadAd_Banner(Host);
        AdManagerScript.ShowBannerAd(Host);
        AdManagerScript.LoadInterstitial(Host);
        AdManagerScript.LoadRewardedAd(Host);
    }

    // ------------------------------------------------------------------ banner room

    private void OnBannerLoaded(float height)
    {
        Host.Device().heightPixels = height;
        Host.Setup().height1_gamemanager = height;
        Host.Setup().top = 0;
        FitScreens(height);
    }

    /// <summary>Makes room for a banner of <paramref name="height"/> pixels on the screen that is up (0: none).</summary>
    private void FitScreens(float height)
    {
        if (NetworkManager.Of(Host) is { IsDestroyed: false } menu && menu.Node.Host == Host)
        {
            if (height > 0) menu.banner_fit(height, 0);
            else if (menu.View.MainMenupanel?.Parent is { } area) area.OffsetMin = new Vector2(area.OffsetMin.X, 0);
            // The menu's panels keep clear of the banner too: their dimmed backdrop and card stay above it.
            foreach (var child in menu.Node.Children)
                if (child.GetComponent<PopIn>() is not null) child.OffsetMin = new Vector2(child.OffsetMin.X, height);
        }
        // A banner that loads while a match is on screen: the table makes room at once.
        if (GameManager.Of(Host) is { IsDestroyed: false } game && game.Node.Host == Host && height > 0) game.admb_adjust(height, 0);
    }

    protected override void Update()
    {
        // The banner follows the window's size; the room made for it follows too.
        var size = Host.ScreenSize;
        if (size == _screen) return;
        bool first = _screen == default;
        _screen = size;
        if (first || Layer.bannerView is null || Layer.BannerHeightPixels <= 0) return;
        float h = AdViewsHeight(size);
        if (h != Host.Device().heightPixels) OnBannerLoaded(h);
    }

    private static float AdViewsHeight(Vector2 size) => Assets.Screens.AdViews.HeightFor(size);

    // ------------------------------------------------------------------ coins and clicks

    private void OnCoinsGranted(int balance)
    {
        if (monete_cadenti is { } fx)
        {
            // Shown again from the start for every gift.
            fx.SetActive(false);
            fx.SetActive(true);
        }
        if (NetworkManager.Of(Host) is { IsDestroyed: false } menu && menu.Node.Host == Host) menu.View.RefreshCoins(balance);
    }

    // A banner click takes the player to the feature it speaks of, when the menu is up.
    private void OnBannerClicked(HouseAdCard card)
    {
        if (NetworkManager.Of(Host) is not { IsDestroyed: false } menu || menu.Node.Host != Host) return;
        var v = menu.View;
        if (card == HouseAdCards.Decks) UiKit.Show(v.panelsetting);
        else if (card == HouseAdCards.Online) UiKit.Show(v.MultiPlayerPanel ?? v.panel_online);
        else if (card == HouseAdCards.FourSeats) UiKit.Show(v.panelrules);
        else menu.OnAndroidTextSharingClick();
    }
}
