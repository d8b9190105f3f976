using Scopa.Engine.Hosting;
using Scopa.Game.Assets.Screens;

namespace Scopa.Game.Lobby;

/// <summary>Adds the menu screen to the app.</summary>
public static class MenuRegistration
{
    /// <summary>Registers "menu_scene" with one host directly (tests, tools).</summary>
    public static void Register(EngineHost host) => MenuScene.Register(host);
}
