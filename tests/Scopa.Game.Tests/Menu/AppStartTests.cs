/*
 * Starts the whole app through ScopaApp.Start on a headless host, with options as the command line
 * would give them, and checks which screen is current and what state it holds. The tests go
 * through the Start helper, which points the app at a temporary folder removed by Dispose.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Input;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

public class AppStartTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has an empty folder and counts as a first
    /// start, with the slides up.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("menu-app-").FullName;

    public void Dispose()
    {
        // A file still held open must not fail a test that has passed, so an IOException leaves
        // the folder behind.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private HeadlessHost Start(AppOptions options)
    {
        var host = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        ScopaApp.Start(host, options with { DataDir = _dir });
        host.AdvanceFrames(3);
        return host;
    }

    [Fact]
    public void The_app_opens_on_the_menu_and_its_button_starts_the_game_screen()
    {
        var host = Start(new AppOptions());
        Assert.Equal(ScopaApp.MenuScene, host.Scenes.Current);
        Assert.NotNull(NetworkManager.Of(host));

        // The slides of a first start are put away before the button beneath them is clicked.
        host.Find("Slides_presentazione")!.SetActive(false);
        NetworkManager.Of(host)!.finita_presentazione();
        host.Click("btn_2_giocatori");
        host.AdvanceFrames(2);

        Assert.Equal(ScopaApp.GameScene, host.Scenes.Current);
        Assert.Contains(host.Setup().enemyname, BotHandles.Defaults);
        // The controller belongs to the menu, so none may be found once the game screen has
        // replaced it.
        Assert.Null(NetworkManager.Of(host));
    }

    [Fact]
    public void Play_still_starts_a_match_at_once()
    {
        var host = Start(new AppOptions { Play = "computer4" });
        Assert.Equal(ScopaApp.GameScene, host.Scenes.Current);
        Assert.True(host.Setup().doubleplayer);
    }

    /// <summary>
    /// The slash at the end is dropped, so paths can be joined to the address in one way.
    /// </summary>
    [Fact]
    public void The_server_address_comes_from_the_command_line_and_reaches_the_other_controllers()
    {
        var host = Start(new AppOptions { ServerUrl = "http://10.0.0.7:5080/" });
        Assert.Equal("http://10.0.0.7:5080", NetworkManager.Of(host)!.server_path);
        Assert.Equal("http://10.0.0.7:5080", ServerAccess.Address(host));
    }

    [Fact]
    public void Escape_closes_the_panel_on_top_but_not_the_first_run_slides()
    {
        var host = Start(new AppOptions());
        host.Key(Key.Escape);
        Assert.True(host.Find("Slides_presentazione")!.ActiveSelf);

        NetworkManager.Of(host)!.finita_presentazione();
        host.Click("btn_impostazioni");
        host.Advance(0.3);
        Assert.True(host.Find("panelsetting")!.ActiveSelf);
        host.Key(Key.Escape);
        // Find is called here without includeInactive, so null means that no active panel is left,
        // not that its node is gone.
        Assert.Null(host.Find("panelsetting"));
    }
}
