using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Headless;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;
using Scopa.Game.Services;
using Scopa.Game.Services.Ads;

namespace Scopa.Game.Tests.Services;

/// <summary>
/// The whole app (menu and game screen) on a headless host with the device services installed, its own data
/// folder and Pictures folder. The headless screenshot draws the frame on the CPU, so a share writes a real PNG.
/// </summary>
public sealed class ServicesFixture : IDisposable
{
    public HeadlessHost Host { get; }
    public AppServices Services { get; }
    public DeviceServices Device { get; }
    public HeadlessPlatformServices Platform { get; } = new();
    public RecordingAudioBackend Audio { get; } = new();
    public string Dir { get; }
    public string Pictures => Path.Combine(Dir, "Pictures");
    /// <summary>Keep the data folder when the fixture ends (a test that starts the app again on it).</summary>
    public bool KeepFolder { get; set; }

    /// <param name="consent">The stored answer to the ads question (null: none yet).</param>
    /// <param name="coins">The stored balance (null: none).</param>
    /// <param name="before">Settings to store before the app starts.</param>
    public ServicesFixture(int? consent = null, int? coins = 40, int width = 1280, int height = 720, string? dir = null,
        Action<SettingsStore>? before = null, bool withAds = true, Scopa.Engine.Rendering.ITextMeasurer? textMeasurer = null)
    {
        Dir = dir ?? Directory.CreateTempSubdirectory("services-tests-").FullName;
        Host = new HeadlessHost(width, height, textMeasurer, audio: Audio, platform: Platform);
        Services = AppServices.Create(new AppServicesOptions
        {
            DataRoot = Dir, LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false, UseDeviceKey = false, Audio = Audio,
        });
        Services.Install(Host);
        Host.Services.Set(new Random(1234));
        Host.Services.Set(new PicturesFolder(Pictures));
        var s = Settings;
        s.SetInt(NetworkManager.KeyPresentationSeen, 1);
        // A start an hour after the previous one: no daily gift changes the balance.
        if (!s.Has(NetworkManager.KeyPreviousStart)) s.SetString(NetworkManager.KeyPreviousStart, DailyGift.Encode(DateTime.Now.AddHours(-1)));
        if (consent is { } c) s.SetInt(ConsentModule.Key, c);
        if (coins is { } m) s.SetInt(Coins.Key, m);
        before?.Invoke(s);
        Platform.ScreenshotWriter = path =>
        {
            var size = Host.ScreenSize;
            File.WriteAllBytes(path, SoftwareRasterizer.Render(Host.RenderFrame(), (int)size.X, (int)size.Y).EncodePng());
            return true;
        };
        Device = DeviceServices.Install(Host, withAds);
        ScopaApp.Start(Host, new AppOptions { DataDir = Dir });
        Host.AdvanceFrames(3);
    }

    public SettingsStore Settings => Services.Settings;
    public HouseAdLayer Layer => Device.Ads.Layer;
    public NetworkManager Menu => NetworkManager.Of(Host) ?? throw new InvalidOperationException("the menu is not loaded");
    public GameManager Game => GameManager.Of(Host) ?? throw new InvalidOperationException("the game screen is not loaded");

    public Node Node(string name) => Host.Find(name, includeInactive: true) ?? throw new InvalidOperationException($"no node '{name}'");
    public bool Visible(string name) => Host.Find(name) is { ActiveInHierarchy: true };

    public bool ConsentShowing => Device.ConsentDialog.Node.ActiveSelf;
    public bool BannerShowing => Device.AdViews.Banner.ActiveSelf;
    public bool FullScreenShowing => Device.AdViews.FullScreen.ActiveSelf;

    public void Answer(bool allowAds) => Host.Click(allowAds ? "btn_show_ads" : "btn_no_ads");

    /// <summary>Starts a two-player match from the menu and lets the computer play sud too, until the score shows.</summary>
    public void PlayMatchFromMenu()
    {
        Host.Click("btn_2_giocatori");
        Host.AdvanceFrames(2);
        Assert.Equal(ScopaApp.GameScene, Host.Scenes.Current);
        Host.Setup().AutoplaySud = true;
        Assert.True(Host.AdvanceUntil(() => GameManager.Of(Host)?.Result is not null, 400), "the match never ended");
        Host.Advance(1);
    }

    /// <summary>The results panel's exit, back to the menu.</summary>
    public void LeaveResults()
    {
        Host.Click(Game.esci_button);
        Host.AdvanceFrames(3);
        Assert.Equal(ScopaApp.MenuScene, Host.Scenes.Current);
    }

    public void Dispose()
    {
        Host.Setup().AutoplaySud = false;
        Services.Dispose();
        if (!KeepFolder) try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
