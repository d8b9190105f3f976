using System.Diagnostics;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Engine.Widgets;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>The online panel opened from the command line while the game server answers.</summary>
[Collection(MenuInProcess.Name)]
public sealed class OnlinePanelTests : IAsyncLifetime
{
    private OnlineServer _server = null!;
    private AppServices? _services;

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync();

    public async Task DisposeAsync()
    {
        _services?.Dispose();
        NetworkManager.ResetStatics();
        await _server.DisposeAsync();
    }

    [Fact]
    public void With_the_server_answering_it_says_so_and_its_button_leads_on_to_the_registration()
    {
        string dir = TempFolders.Make("online-panel");
        var host = new HeadlessHost(1280, 720);
        _services = AppServices.Create(new AppServicesOptions { DataRoot = dir, LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false });
        _services.Install(host);
        _services.Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        _services.Settings.SetInt("ToggleValueNotification", 0);
        ServerAccess.Distribute(_server.Url);
        ScopaApp.Start(host, new AppOptions { DataDir = dir, ServerUrl = _server.Url, Panel = "online" });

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
