using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Game;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// Tests of one whole app on a headless host in this process (its menu, registered) beside devices of other
/// registered players without a screen, all against one real server on loopback.
/// </summary>
public abstract class MenuAndDevices : IAsyncDisposable
{
    protected readonly string _dir = TempFolders.Make("devices");
    protected OnlineServer _server = null!;

    public async ValueTask DisposeAsync()
    {
        if (_server is not null) await _server.DisposeAsync();
        TempFolders.Remove(_dir);
    }

    protected sealed class Driver : Component { }

    /// <summary>Advances the hosts' clocks in steps of 0.1 s until <paramref name="done"/> holds (requests answer in real time).</summary>
    protected static void Until(HeadlessHost host, Func<bool> done, string what, params HeadlessHost[] others)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("waited in vain for " + what);
            host.Advance(0.1);
            foreach (var o in others) o.Advance(0.1);
            Thread.Sleep(2);
        }
    }

    /// <summary>The whole app on a host, registered as <paramref name="name"/>.</summary>
    protected async Task<HeadlessHost> Menu(string name)
    {
        _server ??= await OnlineServer.StartAsync();
        var host = new HeadlessHost(1280, 720, loggerFactory: NullLoggerFactory.Instance);
        ScopaApp.Start(host, new AppOptions { DataDir = Path.Combine(_dir, name), ServerUrl = _server.Url });
        host.AdvanceFrames(3);
        NetworkManager.Of(host)!.finita_presentazione();
        NetworkManager.Of(host)!.StartCoroutine(DuelMenuTests.RegisterAs(host, name));
        Until(host, () => DuelMatch.PlayerName(host) == name, "registration");
        return host;
    }

    /// <summary>A registered player's device without a screen: it sends through the app's own services.</summary>
    protected HeadlessHost Device(string name)
    {
        var other = new HeadlessHost(640, 360, loggerFactory: NullLoggerFactory.Instance);
        Scopa.Engine.Storage.AppServices.EnsureInstalled(other, Path.Combine(_dir, name));
        ServerAccess.Distribute(other, (_server ?? throw new InvalidOperationException("the menu starts the server: open it first")).Url);
        var driver = new Node("driver", other.Root).AddComponent<Driver>();
        other.AdvanceFrames(1);
        driver.StartCoroutine(DuelMenuTests.RegisterAs(other, name));
        Until(other, () => DuelMatch.PlayerName(other) == name, name);
        return other;
    }

    /// <summary>A challenge of <paramref name="a"/> accepted by <paramref name="b"/> and its deck dealt; the match's key and deck.</summary>
    protected static async Task<(string Key, string Deck)> TwoPlayerMatch(HeadlessHost a, HeadlessHost b)
    {
        string key = "7" + Random.Shared.Next(100, 999);
        async Task<string> Ok(HeadlessHost d, string path, FormFields f)
        {
            var r = await GameServer.For(d).Post(path, f).Task;
            Assert.True(r.Ok, path + ": " + r.Value);
            return r.Value ?? "";
        }
        await Ok(a, "/createnotification.php", new FormFields { { "userid", DuelMatch.PushId(b) }, { "author", DuelMatch.PushId(a) }, { "password_game", key }, { "date_game", "x" } });
        await Ok(b, "/acceptnotification.php", new FormFields { { "enemyname", DuelMatch.PlayerName(a) }, { "author", DuelMatch.PushId(b) }, { "password_game", key } });
        await Ok(b, "/generate_deck.php", new FormFields { { "password_game", key }, { "action", 1 } });
        string deck = await Ok(a, "/scarica_mazzo.php", new FormFields { { "password_game", key }, { "numero_giocatori", 2 } });
        return (key, deck);
    }

    /// <summary>
    /// The next play of <paramref name="match"/> by the computer's rule, sent by the device of its chair (the
    /// invited player, chair 2, is seat 1 of a match started with leader 1).
    /// </summary>
    protected static async Task Play(Scopa.Cards.ScopaMatch match, HeadlessHost inviter, HeadlessHost invited, string key)
    {
        var play = match.PlayComputer();
        var by = play.Seat == 1 ? invited : inviter;
        var sent = await GameServer.For(by).Post("/notifica_mossa_al_server.php", new FormFields
            { { "password_game", key }, { "myid", DuelMatch.PushId(by) }, { "string_da_notificare", play.MoveString }, { "numero_giocatori", 2 } }).Task;
        Assert.True(sent.Ok, sent.Value);
    }
}
