/*
 * Runs the whole app headless against a live server and works its screens by clicks, to check the
 * way from the online panel to the registration and what the rating dialog sends. Both tests start
 * through StartApp, which prepares the settings before the app reads them and keeps the services
 * for the clean-up. RunUntil then steps frames while the requests travel in real time. Whether
 * stars arrived is read from the server's own database, not from what the app says.
 */
using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Engine.Widgets;
using Scopa.Game;
using Scopa.Game.Lobby;
using Scopa.Game.Services;
using Microsoft.Data.Sqlite;

namespace Scopa.Online.Tests;

/// <summary>The app in this process against a real server: the online panel opened from the command line while the
/// server answers, and the rating dialog sending its stars.</summary>
[Collection(InProcessMenu.Name)]
public sealed class OnlinePanelTests : IAsyncLifetime
{
    private OnlineServer _server = null!;
    /// <summary>
    /// Null until StartApp has run, so a test that fails earlier can still be cleaned up. It holds
    /// one app, which fits one StartApp call per test.
    /// </summary>
    private AppServices? _services;

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync();

    public async Task DisposeAsync()
    {
        _services?.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>The app in this process on the test's server, past its welcome, with its own data folder.</summary>
    private HeadlessHost StartApp(string? panel = null, string? pushId = null, bool deviceServices = false)
    {
        string dir = TempFolders.Make("online-panel");
        var host = new HeadlessHost(1280, 720);
        _services = AppServices.Create(new AppServicesOptions { DataRoot = dir, LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false });
        _services.Install(host);
        _services.Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        _services.Settings.SetInt("ToggleValueNotification", 0);
        // Set before the app starts, so the app runs under an id the test knows and can look up in
        // the server's database.
        if (pushId is not null) _services.Settings.SetString(NetworkManager.KeyPushId, pushId);
        ServerAccess.Distribute(host, _server.Url);
        // With the device services, ads are off in two places: here and in the options of the
        // start below.
        if (deviceServices) DeviceServices.Install(host, withAds: false);
        ScopaApp.Start(host, new AppOptions { DataDir = dir, ServerUrl = _server.Url, Panel = panel, Ads = !deviceServices });
        return host;
    }

    [Fact]
    public void With_the_server_answering_it_says_so_and_its_button_leads_on_to_the_registration()
    {
        var host = StartApp(panel: "online");

        // Panel and Reason search the tree again at each call, so they follow what is there now.
        // First throws when nothing matches, and RunUntil asks before its first frame, so the
        // panel must already exist when StartApp returns.
        Scopa.Engine.Scene.Node Panel() => host.Root.Descendants(n => n.Name == "panel_online").First();
        Label Reason() => Panel().Descendants(n => n.Name == "Reason").First().GetComponentInChildren<Label>(true)!;
        RunUntil(host, () => Reason().Text.Length > 0);
        // The player's words: the server answers and what to press, never its address.
        Assert.DoesNotContain(_server.Url, Reason().Text, StringComparison.Ordinal);
        Assert.Contains("answers", Reason().Text, StringComparison.Ordinal);
        Assert.Contains("Try again", Reason().Text, StringComparison.Ordinal);

        host.Click("btn_retry");
        RunUntil(host, () => host.Find("SetNamePanel") is { ActiveInHierarchy: true });
        Assert.False(Panel().ActiveInHierarchy);
    }

    /// <summary>
    /// Reads the stars from the server's database through a read-only connection. No row for the id
    /// gives 0, the same as no stars, so a wait can poll this before the review arrives. SQLite
    /// integers come back as long, hence the type test.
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
    public void The_rating_dialog_sends_the_stars_to_the_server_only_with_the_player_s_consent(bool consent)
    {
        // A new id for each case: "p" and 10 random bytes as 20 lower-case hex digits, 21
        // characters in all.
        string pushId = "p" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(10));
        var host = StartApp(pushId: pushId, deviceServices: true);
        host.AdvanceFrames(3);
        host.Click("btn_valuta");
        RunUntil(host, () => host.Find("valutazione") is { ActiveInHierarchy: true });
        host.Click("star4");
        // Consent is a switch that starts off: leaving it alone must store 0 below, and one click
        // must store 1.
        if (consent) host.Click("send_review");
        host.Click("btn_review_send");
        host.AdvanceFrames(2);
        // The stars are kept on the device in both cases; consent decides just whether they also
        // travel to the server.
        Assert.Equal(4, _services!.Settings.GetInt(RatingReview.KeyStars));
        Assert.Equal(consent ? 1 : 0, _services.Settings.GetInt(RatingReview.KeySendToMakers));
        if (consent) RunUntil(host, () => StoredStars(pushId) == 4);
        else
        {
            var until = Stopwatch.StartNew();
            // An absence cannot be waited for, so the app runs on for a second of real time, in
            // which a review sent against the player's will could arrive and be seen.
            while (until.Elapsed < TimeSpan.FromSeconds(1)) { host.AdvanceFrames(6); Thread.Sleep(5); }
            Assert.Equal(0, StoredStars(pushId));
        }
    }

    /// <summary>
    /// The condition is checked first, then frames run with a short real pause for the answers.
    /// After 30 real seconds it throws, so a condition that stays false fails the test and does not
    /// hang it.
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
