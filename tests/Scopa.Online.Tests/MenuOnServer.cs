using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Engine.Widgets;
using Scopa.Game;
using Scopa.Game.Lobby;

namespace Scopa.Online.Tests;

/// <summary>
/// Tests that drive the app's menu in this process, each on its own host (the match parameters and services live on
/// the host), one class after another and beside the other tests: they step their hosts on the test's thread and
/// against servers on the real clock, so three of them at once would crowd each other's real-time margins.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessMenu
{
    public const string Name = "menu in this process";
}

/// <summary>
/// The app's menu on a headless host in this process, with its own data folder and device key, talking to a real
/// server over loopback. Time passes in frames of the app's clock while the real requests travel.
/// </summary>
public sealed class MenuOnServer : IDisposable
{
    public HeadlessHost Host { get; }
    public AppServices Services { get; }
    public string Dir { get; }
    public SettingsStore Settings => Services.Settings;

    public MenuOnServer(string serverUrl, string? dir = null, string systemLanguage = "en")
    {
        Dir = dir ?? TempFolders.Make("menu");
        Host = new HeadlessHost(1280, 720, platform: new Scopa.Engine.Headless.HeadlessPlatformServices(systemLanguage));
        Services = AppServices.Create(new AppServicesOptions
        {
            DataRoot = Dir,
            LoggerFactory = NullLoggerFactory.Instance,
            ConsoleLog = false,
        });
        Services.Install(Host);
        Host.Services.Set(new AppOptions { ServerUrl = serverUrl, DataDir = Dir });
        Host.Services.Set(new Random(7));
        Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        // The notifications question would open over the forms.
        Settings.SetInt(NetworkManager.KeyNotification, 0);
        MenuRegistration.Register(Host);
        Host.Scenes.Register(ScopaApp.GameScene, ctx => new Node("level1_stand_in", ctx.Root));
        Host.Scenes.Load(ScopaApp.MenuScene);
        Host.AdvanceFrames(3);
    }

    /// <summary>Runs frames (with the real requests they start) until the condition holds.</summary>
    public void Until(Func<bool> condition, string what, double realSeconds = 40)
    {
        var end = DateTime.UtcNow.AddSeconds(realSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) throw new TimeoutException("waited in vain for " + what);
            Host.AdvanceFrames(1);
            Thread.Sleep(1);
        }
    }

    public Node Node(string name) => Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node '{name}'");
    public bool Visible(string name) => Node(name).ActiveInHierarchy;
    public T Component<T>(string node) where T : Component => Node(node).GetComponent<T>() ?? throw new InvalidOperationException($"'{node}' has no {typeof(T).Name}");

    /// <summary>Fills the visible form and presses its confirm button.</summary>
    public void Register(string panel, string name, string? country = null)
    {
        var form = Component<RegistrationForm>(panel);
        form.inputField!.Text = name;
        if (country is not null) form.m_dropdownPaese!.Value = form.m_dropdownPaese.Options.IndexOf(country);
        Host.Click(form.continue_btn!.Node);
    }

    public void Dispose()
    {
        Host.Scenes.Load(ScopaApp.GameScene);
        Services.Dispose();
        TempFolders.Remove(Dir);
    }
}
