using System.Reflection;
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
        ["decks"] = "gallery_decks",
        ["assets"] = "gallery_assets",
    };

    public static void Start(EngineHost host, AppOptions options, ILogger log)
    {
        WidgetGallery.Register(host);
        bool appStarted = StartApp(host, options, log);
        if (options.Gallery is { } g)
        {
            var scene = GalleryScenes[g];
            if (host.Scenes.IsRegistered(scene)) host.Scenes.Load(scene);
            else
            {
                log.LogWarning("the {Gallery} gallery is not part of this build; showing the widget gallery", g);
                host.Scenes.Load(WidgetGallery.SceneName);
            }
        }
        else if (!appStarted)
        {
            host.Scenes.Load(WidgetGallery.SceneName);
        }
    }

    /// <summary>Calls <c>ScopaApp.Start(host, options)</c> when the app provides it; false when it does not (yet).</summary>
    private static bool StartApp(EngineHost host, AppOptions options, ILogger log)
    {
        var start = typeof(ScopaApp).GetMethod("Start", BindingFlags.Public | BindingFlags.Static, [typeof(EngineHost), typeof(AppOptions)]);
        if (start is null)
        {
            log.LogInformation("no app to start in this build; opening the widget gallery");
            return false;
        }
        start.Invoke(null, [host, options]);
        return true;
    }
}
