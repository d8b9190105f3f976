using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;

namespace Scopa.Game.Tests.Menu;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTime localStart) : TimeProvider
{
    public DateTime Now { get; set; } = localStart;
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    public override DateTimeOffset GetUtcNow() => new(DateTime.SpecifyKind(Now, DateTimeKind.Utc));
}

/// <summary>
/// The menu screen on a headless host with its own data folder and clock. The game screen is a bare stand-in, so
/// a test sees which screen a button loads. Statics are put back at the start of every fixture.
/// </summary>
public sealed class MenuFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public AppServices Services { get; }
    public ManualClock Clock { get; } = new(new DateTime(2026, 3, 2, 10, 0, 0));
    public string Dir { get; } = Directory.CreateTempSubdirectory("menu-tests-").FullName;

    public SettingsStore Settings => Services.Settings;
    public Scopa.Engine.Headless.HeadlessPlatformServices Platform { get; } = new();
    public Scopa.Engine.Headless.RecordingAudioBackend Audio { get; } = new();

    /// <param name="textMeasurer">Measures text with a real font; null for the host's fixed-width stand-in.</param>
    /// <param name="seenPresentation">Store that the first-run slides were seen, so the main menu shows at once.</param>
    public MenuFixture(int width = 1280, int height = 720, bool seenPresentation = true, Random? random = null,
        Scopa.Engine.Rendering.ITextMeasurer? textMeasurer = null)
    {
        Host = new HeadlessHost(width, height, textMeasurer, platform: Platform);
        Services = AppServices.Create(new AppServicesOptions
        {
            DataRoot = Dir,
            LoggerFactory = NullLoggerFactory.Instance,
            ConsoleLog = false,
            UseDeviceKey = false,
            Audio = Audio,
        });
        Services.Install(Host);
        Host.Services.Set<TimeProvider>(Clock);
        Host.Services.Set(random ?? new Random(1234));
        if (seenPresentation) Settings.SetInt(NetworkManager.KeyPresentationSeen, 1);
        MenuRegistration.Register(Host);
        Host.Scenes.Register(ScopaApp.GameScene, ctx => new Node("level1_stand_in", ctx.Root));
    }

    /// <summary>Loads the menu screen (a start of the app or a return from a match) and runs its first frames.</summary>
    public NetworkManager Start()
    {
        Host.Scenes.Load(ScopaApp.MenuScene);
        Host.AdvanceFrames(3);
        return NetworkManager.Of(Host) ?? throw new InvalidOperationException("the menu has no live controller");
    }

    /// <summary>A fresh localisation layer reading the stored language, as at a new start of the app.</summary>
    public void RestartLocalizer() =>
        Host.Services.Set(new Scopa.Engine.Localization.Localizer(Settings, Host.Platform.SystemLanguage));

    /// <summary>The path of a node of the menu screen from the screen's root.</summary>
    public static string At(string path) => ScopaApp.MenuScene + "/" + path;

    public Node Node(string name) => Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node '{name}'");

    public bool Visible(string name) => Node(name).ActiveInHierarchy;

    public void Dispose()
    {
        Services.Dispose();
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
