using System.Collections;
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Web;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// The menu's challenge, high-score and results panels of one app run in this process (on its virtual clock)
/// against a real server, the other side a real app process or the server's own answers.
/// </summary>
[Collection(MenuInProcess.Name)]
public sealed class DuelMenuTests : IAsyncDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private readonly string _dir = TempFolders.Make("menu");
    private OnlineServer _server = null!;

    public DuelMenuTests()
    {
        NetworkManager.ResetStatics();
        GameManager.ResetMatchParameters();
        content_notification_multip_script.bot_invitato = "";
    }

    public async ValueTask DisposeAsync()
    {
        NetworkManager.ResetStatics();
        GameManager.ResetMatchParameters();
        if (_server is not null) await _server.DisposeAsync();
        TempFolders.Remove(_dir);
    }

    private async Task<HeadlessHost> Menu(string name, Action<SettingsStore>? settings = null)
    {
        _server ??= await OnlineServer.StartAsync();
        var host = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        ScopaApp.Start(host, new AppOptions { DataDir = Path.Combine(_dir, name), ServerUrl = _server.Url });
        host.AdvanceFrames(3);
        NetworkManager.instance!.finita_presentazione();
        Run(host, QuickRegistration.Register(host, name));
        Until(host, () => host.Services.Get<SettingsStore>().GetString("PlayerName") == name, "registration");
        settings?.Invoke(host.Services.Get<SettingsStore>());
        return host;
    }

    /// <summary>Runs a timed routine on the host's menu.</summary>
    private static void Run(HeadlessHost host, IEnumerator routine) => NetworkManager.instance!.StartCoroutine(routine);

    /// <summary>Advances the virtual clock in small steps until the condition holds (the server answers in real time).</summary>
    private static void Until(HeadlessHost host, Func<bool> done, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > Patience) throw new TimeoutException("waited in vain for " + what);
            host.Advance(0.1);
            Thread.Sleep(2);
        }
    }

    private static Node Panel(HeadlessHost host, string name) => host.Find(name, includeInactive: true)!;

    [Fact]
    public async Task A_declined_challenge_leaves_both_lists_clean()
    {
        var bea = await Menu("Bea");
        await using var ann = new AppClient(_server.Url, "Ann", ["--play", "invite:Bea", "--autoplay"]).Start();
        await ann.WaitForLine("invited Bea", Patience);

        bea.Click("btn_sfide");
        var received = Panel(bea, "NotificationPanel").GetComponentInChildren<content_notification_script>()!;
        Until(bea, () => received.contentPanel!.GetComponentsInChildren<Image_notification_item_script>().Count == 1, "the challenge in the list");
        var item = received.contentPanel!.GetComponentInChildren<Image_notification_item_script>()!;
        Assert.Equal("Ann", item.enemyname);
        Assert.True(item.accept_button!.Interactable);

        bea.Click(item.Node.FindDescendant("decline_button")!.Path);
        bea.AdvanceFrames(2);
        Assert.Empty(received.contentPanel.GetComponentsInChildren<Image_notification_item_script>());

        // The server forgets it for both: the next answers of both lists are empty, and the list stays empty.
        var gs = GameServer.For(bea);
        string? beaList = null, annList = null;
        var (annId, annKey) = DuelTests.IdentityOf(ann);
        Until(bea, () =>
        {
            var call = gs.Post("/getallnotification.php", new FormFields { { "userid", bea.Services.Get<SettingsStore>().GetString("playerid_salvato") }, { "invitation", 0 } });
            call.Task.Wait();
            beaList = call.Value;
            return beaList == "";
        }, "the received list to empty");
        using (var http = new HttpClient())
        {
            http.DefaultRequestHeaders.Add("X-Scopa-Key", annKey);
            var answer = await http.PostAsync(_server.Url + "/getallnotification.php",
                new FormUrlEncodedContent([KeyValuePair.Create("userid", annId), KeyValuePair.Create("invitation", "1")]));
            annList = await answer.Content.ReadAsStringAsync();
        }
        Assert.Equal("", annList);
        bea.Advance(7);
        Assert.Empty(received.contentPanel.GetComponentsInChildren<Image_notification_item_script>());
        Assert.Equal(ScopaApp.MenuScene, bea.Scenes.Current);
    }

    /// <summary>Plays one match against the computer from the menu's button, to its results panel.</summary>
    private static GameManager PlayComputerMatch(HeadlessHost host)
    {
        GameManager.AutoplaySud = true;
        host.Click("btn_2_giocatori");
        host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, host.Scenes.Current);
        var game = host.Root.GetComponentInChildren<GameManager>()!;
        Until(host, () => game.Result is not null, "the end of the match");
        return game;
    }

    [Fact]
    public async Task A_posted_record_opens_the_high_scores_with_the_player_ranked_among_the_others()
    {
        var hal = await Menu("Hal", s => s.SetInt("partite_vinte", 500));
        // Two other players posted before: one above Hal's score and one below.
        foreach (var (name, points) in new[] { ("Ivo", 900), ("Lea", 20) })
        {
            var other = new HeadlessHost(640, 360, loggerFactory: NullLoggerFactory.Instance);
            Scopa.Engine.Storage.AppServices.EnsureInstalled(other, Path.Combine(_dir, name));
            other.Services.Set(new AppOptions { ServerUrl = _server.Url });
            ServerAccess.server_path = _server.Url;
            var driver = new Node("driver", other.Root).AddComponent<Driver>();
            other.AdvanceFrames(1);
            driver.StartCoroutine(QuickRegistration.Register(other, name));
            Until(other, () => other.Services.Get<SettingsStore>().GetString("PlayerName") == name, name);
            var post = GameServer.For(other).Post("/addscore.php?", new FormFields { { "name", name }, { "date", "24/12/2026 20:00:00" }, { "score", points } });
            Assert.Equal("record", (await post.Task).Value);
        }

        var game = PlayComputerMatch(hal);
        Until(hal, () => game.ScorePanelAfterMatch == 3, "the record");
        hal.Click("esci_button");
        hal.AdvanceFrames(3);

        Assert.Equal(ScopaApp.MenuScene, hal.Scenes.Current);
        var hs = Panel(hal, "HSpanel");
        Assert.True(hs.ActiveSelf);
        var list = hs.GetComponent<content_hs_script>()!;
        Until(hal, () => list.Rows == 3, "the high scores");
        var rows = list.contentPanel!.GetComponentsInChildren<Image_HS_script>();
        Assert.Equal(["Ivo", "Hal", "Lea"], rows.Select(r => r.mynameLabel!.Text));
        Assert.Equal([1, 2, 3], rows.Select(r => r._index));
        Assert.True(int.Parse(rows[1].scoreText!.Text) >= 500);
        Assert.Equal("-", rows[1].age_l!.Text);
    }

    [Fact]
    public async Task With_post_my_scores_off_nothing_is_posted_and_the_results_panel_opens()
    {
        var max = await Menu("Max", s => { s.SetInt("partite_vinte", 500); s.SetInt(NetworkManager.KeyScore, 0); });
        // The stored switch reaches the menu the next time it starts, as after a restart.
        max.Scenes.Load(ScopaApp.MenuScene);
        max.AdvanceFrames(3);

        var game = PlayComputerMatch(max);
        max.Advance(3);
        Assert.Equal(1, game.ScorePanelAfterMatch);
        max.Click("esci_button");
        max.AdvanceFrames(3);
        Assert.True(Panel(max, "scorepanel").ActiveSelf);

        var answer = await GameServer.For(max).Post("/displayscore.php", new FormFields { { "app_version", 12 } }).Task;
        Assert.True(answer.Ok);
        Assert.DoesNotContain("Max", answer.Value);
    }

    private sealed class Driver : Component { }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public static class MenuInProcess
{
    /// <summary>The app's screens keep their match parameters in statics: one in-process app at a time.</summary>
    public const string Name = "menu in process";
}
