using Scopa.Engine.Hosting;
using Scopa.Game.Assets.Screens;

namespace Scopa.Game.Lobby;

/// <summary>Adds the menu screen to the app.</summary>
public static class MenuRegistration
{
    /// <summary>
    /// Adds "menu_scene" to the screens the app registers, lets the game screen name the panel to open on its return,
    /// and hands the app's options (the server address among them) to the menu.
    /// </summary>
    public static void Install(EngineHost host, AppOptions options)
    {
        host.Services.Set(options);
        // The address is in force from the start, before the menu hands it out again: nothing may reach the
        // default address when another one was named.
        var settings = MenuServices.Settings(host);
        Lobby.ServerAccess.Distribute(host, ServerAccess.Resolve(options.ServerUrl,
            settings.TryGetString(ServerAccess.SettingsKey, out var stored) ? stored : null));
        host.Scenes.Register(ScopaApp.MenuScene, MenuScene.Build);
        AppHooks.For(host).OpenScorePanelSetter = panel => host.Device().openscorepanel = panel;
    }

    /// <summary>Registers "menu_scene" with one host directly (tests, tools).</summary>
    public static void Register(EngineHost host) => MenuScene.Register(host);
}
