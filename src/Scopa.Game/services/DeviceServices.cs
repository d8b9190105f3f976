using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Game.Assets.Phrases;
using Scopa.Game.Assets.Screens;
using Scopa.Game.Lobby;
using Scopa.Game.Services.Ads;
using Scopa.Game.UI;

namespace Scopa.Game.Services;

/// <summary>
/// The device services of one host: the house ads with their consent, the rating dialog, the note, the falling
/// coins and the settings they read. They sit on one root above both screens that outlives scene loads.
/// </summary>
public sealed class DeviceServices
{
    public const string RootName = "servizi";

    /// <summary>Above both screens' nodes.</summary>
    public const int SortOrder = 100;

    public required Node Root { get; init; }
    public required ServiceSettings Settings { get; init; }
    public required AdsComponent Ads { get; init; }
    public required AdViews AdViews { get; init; }
    public required ConsentDialog ConsentDialog { get; init; }
    public required RatingReview Review { get; init; }
    public required ServiceNotice Notice { get; init; }
    public required Localizer Phrases { get; init; }
    /// <summary>False when the app runs without its ads (no consent question, no ad).</summary>
    public required bool AdsOn { get; init; }

    /// <summary>The services of <paramref name="host"/>, or null when they were not installed.</summary>
    public static DeviceServices? Of(EngineHost host) => host.Services.TryGet<DeviceServices>();

    /// <summary>Shows the phrase <paramref name="key"/> as a note.</summary>
    public void Notify(string key, params object[] args)
    {
        var text = Phrases.Get(key);
        if (args.Length > 0) text = string.Format(System.Globalization.CultureInfo.InvariantCulture, text, args);
        Notice.Show(text);
    }

    /// <summary>
    /// Installs the services on <paramref name="host"/> (once): the ads layer replaces the layer with no ads, our
    /// rating dialog the counting review, and every screen loaded from now on gets the click sound on its buttons and
    /// its entrance animations. The consent flow starts at the first load of a screen.
    /// </summary>
    public static DeviceServices Install(EngineHost host, bool withAds = true)
    {
        if (Of(host) is { } existing) return existing;
        var log = host.CreateLogger("Scopa.Services");
        var localizer = MenuServices.Localizer(host);
        ServicePhrases.AddTo(localizer);
        var settings = ServiceSettings.Read(MenuServices.Settings(host), log);

        var root = new Node(RootName, host.Root) { KeepAcrossLoads = true, SortOrder = SortOrder };
        root.Stretch();
        var ui = new UiKit(root, localizer);
        var views = AdViews.Build(root, ui, localizer);
        var coins = ServicePanels.FallingCoins(root);
        var consent = ServicePanels.Consent(root, ui);
        var rating = ServicePanels.Rating(root, ui);
        var notice = ServicePanels.Notice(root, ui);

        var ads = root.AddComponent<AdsComponent>();
        ads.Setup(views, settings, withAds);
        ads.monete_cadenti = coins;
        ads.ShowConsentForm = consent.Show;
        var review = root.AddComponent<RatingReview>();
        review.Dialog = rating;
        ia_review.Install(host, review);
        ButtonClickSound.AttachAll(root);
        root.AddComponent<ClickSoundWatcher>();

        var services = new DeviceServices
        {
            Root = root, Settings = settings, Ads = ads, AdViews = views, ConsentDialog = consent,
            Review = review, Notice = notice, Phrases = localizer, AdsOn = withAds,
        };
        host.Services.Set(services);
        host.Scenes.Loaded += name =>
        {
            ButtonClickSound.AttachAll(host.Root);
            EntranceAnimation.AttachAll(host.Root);
            // Once per run, on the first screen (the menu, or a match started from the command line).
            if (withAds && name is ScopaApp.MenuScene or ScopaApp.GameScene) ads.StartConsentFlow();
            if (withAds && name is ScopaApp.MenuScene) ads.BringBackBanner();
        };
        return services;
    }
}
