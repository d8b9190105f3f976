using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Game;
using Scopa.Game.Gallery;

namespace Scopa.Desktop;

/// <summary>Chooses what the window opens with: a review gallery, or the app through its composition root.</summary>
internal static class AppLauncher
{
    /// <summary>Scene names of the galleries by their <c>--gallery</c> value.</summary>
    public static readonly IReadOnlyDictionary<string, string> GalleryScenes = new Dictionary<string, string>
    {
        ["widgets"] = WidgetGallery.SceneName,
        ["decks"] = AssetGalleries.DecksScene,
        ["assets"] = AssetGalleries.AssetsScene,
    };

    public static void Start(EngineHost host, AppOptions options, ILogger log)
    {
        host.Services.Set(options);
        if (options.TracePath is { } trace) host.Services.Set(new MatchTrace(trace));
        WidgetGallery.Register(host);
        AssetGalleries.Register(host, options.Deck);
        // The device services (ads with their question, the rating dialog, notes) wait for a player's answer; an
        // unattended run has nobody at the controls and runs without them.
        // A panel or a match asked for on the command line stays on top: the ads question waits for a run that opens
        // on the menu.
        if (!options.Unattended)
            Scopa.Game.Services.DeviceServices.Install(host, withAds: options.Ads).Ads.MayAsk = options.Panel is null && options.Play is null;
        // The app registers its screens and asks for its first one; a gallery
        // asked for on the command line takes its place before that screen is built.
        using (host.Scenes.HoldLoads())
        {
            ScopaApp.Start(host, options);
            if (options.Gallery is not { } g) return;
            var scene = GalleryScenes[g];
            if (host.Scenes.IsRegistered(scene)) host.Scenes.Load(scene);
            else
            {
                log.LogWarning("the {Gallery} gallery is not part of this build; showing the widget gallery", g);
                host.Scenes.Load(WidgetGallery.SceneName);
            }
        }
    }
}
