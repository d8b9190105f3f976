using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>
/// The whole road of a player on the real screens: the menu, a match button through the coins check, the match
/// played out by the computer for sud, the results panel's exit, and the menu again on the results list with the
/// coins and statistics of that match.
/// </summary>
public sealed class MenuRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets its own folder and starts
    /// with no stored settings.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("menu-road-").FullName;
    private readonly HeadlessHost _host = new(1280, 720);

    public MenuRoadTests()
    {
    }

    public void Dispose()
    {
        _host.Services.TryGet<AppServices>()?.Dispose();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Looked up in the host on each use, so it can be used only after AppServices.EnsureInstalled.
    /// </summary>
    private SettingsStore Settings => _host.Services.Get<SettingsStore>();

    /// <summary>
    /// Searches hidden nodes too, because the tests also assert that a panel is not showing. A
    /// wrong name fails here with that name instead of as a null further on.
    /// </summary>
    private Node Find(string name) => _host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node '{name}'");

    private string Coins() => NetworkManager.Of(_host)!.View.coinLabels[0].Text;

    // Nothing listens there: a request that the game screen may send fails at once instead of reaching a server.
    private const string NoServer = "http://127.0.0.1:9";

    /// <summary>Opens the app on the menu as a returning player and starts a two-player match from its button.</summary>
    private void StartTwoPlayerMatch(bool autoplay)
    {
        AppServices.EnsureInstalled(_host, _dir);
        Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        ScopaApp.Start(_host, new AppOptions { DataDir = _dir, ServerUrl = NoServer });
        _host.AdvanceFrames(3);
        _host.Setup().RandomSeed = 11;
        _host.Setup().AutoplaySud = autoplay;
        _host.Click("btn_2_giocatori");
        _host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, _host.Scenes.Current);
        Assert.True(_host.AdvanceUntil(() => GameManager.Of(_host) is { } g && g.carte_in_mano_giocatore.Count == 10, 20), "no deal");
    }

    /// <summary>
    /// Call it a few frames after the scene change, when the menu has had time to open the panel
    /// asked for.
    /// </summary>
    private void AssertBackOnTheResults()
    {
        Assert.Equal(ScopaApp.MenuScene, _host.Scenes.Current);
        Assert.True(Find("scorepanel").ActiveInHierarchy);
        Assert.False(Find("MainMenupanel").ActiveInHierarchy);
    }

    [Fact]
    public void Abandoning_returns_to_the_results_without_a_record_or_a_coin_lost()
    {
        StartTwoPlayerMatch(autoplay: false);
        _host.Click(GameManager.Of(_host)!.abandon_button);
        Assert.True(_host.AdvanceUntil(() => _host.Scenes.Current == ScopaApp.MenuScene, 5), "the abandon never left the game");
        _host.AdvanceFrames(3);

        AssertBackOnTheResults();
        Assert.Empty(Find("scorepanel").Descendants(n => n.Name == "Image_score"));
        Assert.Equal(30, Settings.GetInt("monete"));
        Assert.Equal("30", Coins());
    }

    [Fact]
    public void Running_out_of_time_costs_five_coins_and_shows_the_hourglass_on_the_own_side()
    {
        StartTwoPlayerMatch(autoplay: false);
        // A new player: the first turn's tip holds the time until it is closed; then sud never plays and the turn
        // timer runs out on sud's first turn.
        Assert.True(_host.AdvanceUntil(() => Find(FirstTurnTip.NodeName).ActiveSelf, 30), "the first turn's tip never came");
        _host.Advance(30);
        Assert.Equal(ScopaApp.GameScene, _host.Scenes.Current);
        _host.Click(Find(FirstTurnTip.NodeName).Find(FirstTurnTip.CloseButton)!);
        Assert.True(_host.AdvanceUntil(() => _host.Scenes.Current == ScopaApp.MenuScene, 90), "the time-out never left the game");
        _host.AdvanceFrames(3);

        AssertBackOnTheResults();
        Assert.Equal(25, Settings.GetInt("monete"));
        Assert.Equal("25", Coins());
        var row = Assert.Single(Find("scorepanel").Descendants(n => n.Name == "Image_score"));
        Assert.True(row.Find("enemyscorelabel")!.ActiveSelf);
        Assert.True(row.Find("clessidra_sud_nord")!.ActiveSelf);
        Assert.False(row.Find("clessidra_est_ovest")!.ActiveSelf);
        Assert.Equal("0", HeadlessHost.ReadLabel(row.Find("my_points")!));
    }

    [Theory]
    [InlineData("btn_2_giocatori", 2, 1)]
    [InlineData("btn_4_giocatori", 4, 3)]
    public void A_match_from_the_menu_returns_to_the_results_with_coins_and_statistics(string button, int players, int names)
    {
        AppServices.EnsureInstalled(_host, _dir);
        Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        ScopaApp.Start(_host, new AppOptions { DataDir = _dir, ServerUrl = NoServer });
        _host.AdvanceFrames(3);
        Assert.Equal(ScopaApp.MenuScene, _host.Scenes.Current);
        Assert.Equal(30, Settings.GetInt("monete"));
        Assert.Equal("30", Coins());

        _host.Setup().RandomSeed = 11;
        _host.Setup().AutoplaySud = true;
        _host.Click(button);
        _host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, _host.Scenes.Current);
        Assert.Equal(players, _host.Setup().numero_di_giocatori_totali);
        Assert.True(_host.Setup().contro_computer);

        Assert.True(_host.AdvanceUntil(() => GameManager.Of(_host)?.Result is not null, 600), "the match never ended");
        var result = GameManager.Of(_host)!.Result!;
        _host.Advance(1);
        _host.Click(GameManager.Of(_host)!.esci_button);
        _host.AdvanceFrames(3);

        // Back on the menu, on the results list the game screen asked for.
        Assert.Equal(ScopaApp.MenuScene, _host.Scenes.Current);
        Assert.Equal(1, _host.Device().openscorepanel);
        Assert.True(Find("scorepanel").ActiveInHierarchy);
        Assert.False(Find("MainMenupanel").ActiveInHierarchy);

        int expected = 30 + (result.SudTotal > result.OtherTotal ? 10 : result.SudTotal < result.OtherTotal ? -5 : 0);
        Assert.Equal(expected, Settings.GetInt("monete"));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Coins());

        var row = Assert.Single(Find("scorepanel").Descendants(n => n.Name == "Image_score"));
        Assert.Equal(result.SudTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), HeadlessHost.ReadLabel(row.Find("my_points")!));
        Assert.Equal(names == 1, row.Find("_enemyname")!.ActiveSelf);
        Assert.Equal(names == 3, row.Find("_nordname")!.ActiveSelf);

        // The statistics panel counts the match.
        Find("scorepanel").SetActive(false);
        Find("MainMenupanel").SetActive(true);
        _host.Click("btn_statistiche");
        _host.AdvanceFrames(2);
        var stats = Find("panel_performance").GetComponent<panel_performance_script>()!;
        Assert.True(stats.Node.ActiveInHierarchy);
        Assert.Equal("1", stats.numero_partite_giocate_tx!.Text);
        Assert.Equal(result.SudTotal > result.OtherTotal ? "1" : "0", stats.numero_partite_vinte_tx!.Text);
        Assert.Equal(result.SudTotal < result.OtherTotal ? "1" : "0", stats.numero_partite_perse_tx!.Text);
    }
}
