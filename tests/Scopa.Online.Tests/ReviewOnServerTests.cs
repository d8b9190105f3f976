/*
 * Runs the whole app headless against a live server, rates it with four stars, and looks in the
 * server's database for the outcome. xUnit makes a new instance for each case of the theory, so
 * InitializeAsync gives each its own server before the test body runs. App then builds the
 * services and the host, RunUntil moves the frames on while waiting, and StoredStars reads the
 * reviews table directly. DisposeAsync takes the app down before the server.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Services;

namespace Scopa.Online.Tests;

/// <summary>The rating dialog sends the stars to the game's server only when the player turned the switch on.</summary>
[Collection(InProcessMenu.Name)]
public sealed class ReviewOnServerTests : IAsyncLifetime
{
    private OnlineServer _server = null!;
    /// <summary>
    /// Null until App has run; DisposeAsync allows for a test that ended before that.
    /// </summary>
    private AppServices? _services;

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync();

    public async Task DisposeAsync()
    {
        _services?.Dispose();
        // Static state outlives the test instance, so it is cleared here for the next test in the
        // process.
        NetworkManager.ResetStatics();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The settings are written before ScopaApp.Start, so the app finds them in place when it
    /// starts. The push id is random, ten bytes as 20 hex digits, and is returned so that the test
    /// can find its own row.
    /// </summary>
    private (HeadlessHost Host, string PushId) App()
    {
        string dir = TempFolders.Make("review");
        var host = new HeadlessHost(1280, 720);
        _services = AppServices.Create(new AppServicesOptions { DataRoot = dir, LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false });
        _services.Install(host);
        _services.Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        _services.Settings.SetInt("ToggleValueNotification", 0);
        string pushId = "p" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(10));
        _services.Settings.SetString(NetworkManager.KeyPushId, pushId);
        ServerAccess.Distribute(_server.Url);
        DeviceServices.Install(host, withAds: false);
        ScopaApp.Start(host, new AppOptions { DataDir = dir, ServerUrl = _server.Url, Ads = false });
        host.AdvanceFrames(3);
        return (host, pushId);
    }

    /// <summary>
    /// Gives 0 when there is no row for the push id, since ExecuteScalar then returns null. SQLite
    /// integers arrive as long, hence the pattern. The file is opened read-only beside the running
    /// server.
    /// </summary>
    private long StoredStars(string pushId)
    {
        using var c = new SqliteConnection($"Data Source={Path.Combine(_server.DataDir, "scopa.db")};Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT stars FROM reviews WHERE push_id = $p";
        cmd.Parameters.AddWithValue("$p", pushId);
        return cmd.ExecuteScalar() is long stars ? stars : 0;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_stars_reach_the_server_only_with_the_player_s_consent(bool consent)
    {
        var (host, pushId) = App();
        host.Click("btn_valuta");
        RunUntil(host, () => host.Find("valutazione") is { ActiveInHierarchy: true });
        host.Click("star4");
        // The switch is clicked only for consent; the other case relies on it being off when the
        // dialog opens.
        if (consent) host.Click("send_review");
        host.Click("btn_review_send");
        host.AdvanceFrames(2);
        // The stars are kept on the device in both cases; only the sending depends on the switch.
        Assert.Equal(4, _services!.Settings.GetInt(RatingReview.KeyStars));
        Assert.Equal(consent ? 1 : 0, _services.Settings.GetInt(RatingReview.KeySendToMakers));
        if (consent) RunUntil(host, () => StoredStars(pushId) == 4);
        else
        {
            // That nothing arrives cannot be awaited as a condition, so frames run for one second,
            // giving a request time to show itself.
            var until = Stopwatch.StartNew();
            while (until.Elapsed < TimeSpan.FromSeconds(1)) { host.AdvanceFrames(6); Thread.Sleep(5); }
            Assert.Equal(0, StoredStars(pushId));
        }
    }

    /// <summary>
    /// Frames move only when advanced here, so the loop must do both: six frames for the app, then
    /// a 5 ms sleep in which the server can work. Throws after 30 seconds.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the condition did not come");
            host.AdvanceFrames(6);
            Thread.Sleep(5);
        }
    }
}
