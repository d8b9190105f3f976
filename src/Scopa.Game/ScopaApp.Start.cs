using Scopa.Engine.Hosting;
using Scopa.Game.Assets.Art;
using Scopa.Engine.Storage;

namespace Scopa.Game;

public static partial class ScopaApp
{

    /// <summary>
    /// Registers the screens with <paramref name="host"/> and loads the first one. With
    /// <see cref="AppOptions.Play"/> "computer2" or "computer4" a match against the computer starts at once
    /// (and <see cref="AppOptions.Autoplay"/> lets the computer play sud too); otherwise the menu opens, or, where
    /// there is no menu, a two-player match.
    /// </summary>
    public static void Start(EngineHost host, AppOptions options)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(options);
        AppServices.EnsureInstalled(host, options.DataDir);
        ConnectArt(AppHooks.For(host));
        host.Scenes.Register(GameScene, ctx => Level1Screen.Build(ctx));
        Lobby.MenuRegistration.Install(host, options);

        GameManager.AutoplaySud = options.Autoplay;
        string? play = options.Play;
        // An online table is reached through the menu's lobby, which carries out --play online4 itself.
        if (play == "online4") play = null;
        if (play is null && !host.Scenes.IsRegistered(MenuScene)) play = "computer2";
        if (play is not null)
        {
            if (!PrepareComputerMatch(play, new Random())) PrepareComputerMatch("computer2", new Random());
            host.Scenes.Load(GameScene);
        }
        else host.Scenes.Load(MenuScene);
    }

    /// <summary>Leaves the game screen: to the menu when the app has one, otherwise the app ends.</summary>
    internal static void LeaveGame(EngineHost host)
    {
        if (host.Scenes.IsRegistered(MenuScene)) host.Scenes.Load(MenuScene);
        else host.Quit();
    }

    static void ConnectArt(AppHooks hooks)
    {
        hooks.FaceSource ??= static (art, index, w, h) => DeckArts.Get(art).Face(index, w, h);
        hooks.BackSource ??= static (art, w, h) => DeckArts.Get(art).Back(w, h);
        hooks.WoodSource ??= static (index, w, h) => Woods.Fill(index, w, h);
    }
}
