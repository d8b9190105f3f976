using Scopa.Engine.Hosting;
using Scopa.Game.Assets.Art;
using Scopa.Engine.Storage;

namespace Scopa.Game;

public static partial class ScopaApp
{
    static readonly List<(string Name, Action<SceneContext> Build)> ExtraScenes = [];

    /// <summary>
    /// Adds a screen to what <see cref="Start"/> registers (the menu registers "menu_scene" this way). A later
    /// registration under the same name replaces the earlier one.
    /// </summary>
    public static void RegisterScene(string name, Action<SceneContext> build)
    {
        ExtraScenes.RemoveAll(s => s.Name == name);
        ExtraScenes.Add((name, build));
    }

    /// <summary>Sets the menu's <c>openscorepanel</c>: which panel the menu opens when the game returns to it
    /// (1 results, 2 challenges, 3 high scores). The menu installs the setter.</summary>
    public static Action<int> OpenScorePanelSetter { get; set; } = _ => { };

    /// <summary>The panel asked for by the last return from the game screen.</summary>
    public static int LastOpenScorePanel { get; private set; }

    internal static void SetOpenScorePanel(int panel)
    {
        LastOpenScorePanel = panel;
        OpenScorePanelSetter(panel);
    }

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
        ConnectArt();
        Lobby.MenuRegistration.Install(host, options);
        host.Scenes.Register(GameScene, ctx => Level1Screen.Build(ctx));
        foreach (var (name, build) in ExtraScenes) host.Scenes.Register(name, build);

        GameManager.AutoplaySud = options.Autoplay;
        // An online match starts in the menu's lobby; the menu carries out the command line.
        string? play = options.Play is "online4" && host.Scenes.IsRegistered(MenuScene) ? null : options.Play;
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

    static void ConnectArt()
    {
        CardLook.FaceSource ??= static (art, index, w, h) => DeckArts.Get(art).Face(index, w, h);
        CardLook.BackSource ??= static (art, w, h) => DeckArts.Get(art).Back(w, h);
        TableLook.WoodSource ??= static (index, w, h) => Woods.Fill(index, w, h);
    }
}
