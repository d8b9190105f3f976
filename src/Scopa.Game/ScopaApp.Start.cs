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
        var services = AppServices.EnsureInstalled(host, options.DataDir);
        Services.SoundVolumes.Apply(host);
        Services.WelcomeCoins.GrantOnFirstStart(services.Settings);
        Online.NetworkDropTrigger.Install(host, options);
        ConnectArt(AppHooks.For(host));
        host.Scenes.Register(GameScene, ctx => Level1Screen.Build(ctx));
        host.Scenes.Register(ReplayScene, ctx => ReplayScreen.Build(ctx));
        Lobby.MenuRegistration.Install(host, options);

        host.Setup().AutoplaySud = options.Autoplay;
        host.Setup().VariantOverride = options.Variant;
        Lobby.OnlineVariants.Of(host).Override = options.Variant;
        if (options.Replay is { } fetch && options.Headless && History.OnlineReplay.IsResultId(fetch))
        {
            _ = History.OnlineReplay.Fetch(host, fetch);
            return;
        }
        if (options.Replay is { } replay)
        {
            History.ReplayRequest.Open(host, replay, History.ReplayRequest.Opening);
            return;
        }
        // An online match starts in the menu's lobby; the menu carries out the command line.
        string? play = options.Play is "online4" or "rated4" or "watch" && host.Scenes.IsRegistered(MenuScene) ? null : options.Play;
        if (play is null && !host.Scenes.IsRegistered(MenuScene)) play = "computer2";
        if (play == "resume")
        {
            // Back to the stored online match; without one the run has nothing to do.
            if (!GameManager.GoBackToStoredMatch(host))
            {
                host.Services.TryGet<UnattendedRun>()?.Error("no online match to go back to");
                if (host.Scenes.IsRegistered(MenuScene)) host.Scenes.Load(MenuScene);
            }
        }
        else if (Lobby.DuelUnattended.Handles(play))
        {
            // The two-player online runs go through the menu's own panels.
            Lobby.DuelUnattended.Install(host, play!, options.Rematches);
            host.Scenes.Load(MenuScene);
        }
        else if (play is not null && play is not ("online4" or "rated4" or "watch"))
        {
            if (!PrepareComputerMatch(host, play, new Random())) PrepareComputerMatch(host, "computer2", new Random());
            host.Scenes.Load(GameScene);
        }
        // "online4", "rated4" and "watch" are carried out by the menu: registration, then the lobby or the watched table.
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
