/*
 * Checks how AppServices is built and installed on a host, how it keeps the player's device key,
 * and how localized labels follow the language. Create builds the services over the test's own
 * temporary folder, and Install or EnsureInstalled then makes them reachable through
 * host.Services. The label tests rely on that order: a label finds its localizer through the host
 * unless one is given to it directly.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Headless;
using Scopa.Engine.Hosting;
using Scopa.Engine.Localization;
using Scopa.Engine.Scene;
using Scopa.Engine.Settings;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests.Services;

public sealed class AppServicesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// Dispose removes it afterwards.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each call within a test uses the same DataRoot, so a second call meets the files the first
    /// one left, much like a restart of the program. The key test depends on this.
    /// </summary>
    private AppServices Create(string systemLanguage = "en", HttpMessageHandler? handler = null) =>
        AppServices.Create(new AppServicesOptions
        {
            DataRoot = _dir.Path,
            SystemLanguage = systemLanguage,
            LoggerFactory = NullLoggerFactory.Instance,
            HttpHandler = handler,
        });

    /// <summary>
    /// Three hosts cover three cases: services already installed, nothing installed, and some parts
    /// registered beforehand.
    /// </summary>
    [Fact]
    public void Installed_services_are_found_by_type_on_the_host_and_ensure_reuses_them()
    {
        using var services = Create("it");
        var host = new HeadlessHost(platform: new HeadlessPlatformServices("es"));
        services.Install(host);

        Assert.Same(services.Settings, host.Services.Get<SettingsStore>());
        Assert.Same(services.Localizer, host.Services.Get<Localizer>());
        Assert.Same(services.Web, host.Services.Get<WebService>());
        Assert.Same(services.Folders, host.Services.Get<AppFolders>());
        // The services already on the host are returned and the other data root is ignored. The
        // language also stays Italian, from Create("it"), although the host's platform reports
        // "es".
        Assert.Same(services, AppServices.EnsureInstalled(host, _dir.File("elsewhere")));
        Assert.Equal(Languages.Italian, host.Services.Get<Localizer>().CurrentLanguage);

        // With nothing installed, the language comes from the host's platform and the files go
        // under the given root.
        var bare = new HeadlessHost(platform: new HeadlessPlatformServices("pt"));
        using var made = AppServices.EnsureInstalled(bare, _dir.File("second"));
        Assert.Equal(Languages.Portuguese, made.Localizer.CurrentLanguage);
        Assert.StartsWith(_dir.File("second"), made.Settings.FilePath);

        // Folders and a redactor the backend registered first are the ones used, so the device key is redacted
        // from the backend's own logs too.
        var desktop = new HeadlessHost();
        var folders = AppFolders.Create(_dir.File("third"));
        var redactor = new Scopa.Engine.Logging.SecretRedactor();
        desktop.Services.Set(folders);
        desktop.Services.Set(redactor);
        using var joined = AppServices.EnsureInstalled(desktop, dataRoot: null);
        Assert.Same(folders, joined.Folders);
        Assert.Same(redactor, joined.Redactor);
        Assert.Equal(Scopa.Engine.Logging.SecretRedactor.Mask, redactor.Redact(joined.DeviceKey));
    }

    [Fact]
    public void A_headless_host_without_a_data_root_gets_a_private_temp_folder_never_the_players_own()
    {
        using var a = AppServices.EnsureInstalled(new HeadlessHost(), dataRoot: null);
        using var b = AppServices.EnsureInstalled(new HeadlessHost(), dataRoot: null);
        try
        {
            Assert.StartsWith(Path.GetFullPath(Path.GetTempPath()), a.Folders.Root);
            Assert.NotEqual(a.Folders.Root, b.Folders.Root);
            Assert.NotEqual(Path.GetFullPath(AppFolders.DefaultRoot()), a.Folders.Root);
        }
        finally
        {
            // These folders lie outside _dir, so Dispose would not remove them. An IOException is
            // swallowed so that a folder that can't be deleted doesn't fail the test.
            foreach (var s in new[] { a, b })
                try { Directory.Delete(s.Folders.Root, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Follows one key through creation, sending, reopening, damage and loss. The steps build on
    /// each other's files, so their order matters.
    /// </summary>
    [Fact]
    public async Task The_device_key_is_made_once_kept_private_and_sent_with_every_request()
    {
        var handler = StubHandler.Answer(System.Net.HttpStatusCode.OK, "ok");
        string key;
        using (var first = Create(handler: handler))
        {
            key = first.DeviceKey;
            Assert.True(DeviceKey.IsValid(key));
            await first.Web.GetText("http://game.test/x").Task;
        }
        // Single also proves that exactly one request was sent.
        Assert.Equal(key, handler.Requests.Single().Headers[WebService.DeviceKeyHeader]);

        string file = Path.Combine(_dir.Path, "data", DeviceKey.FileName);
        // Windows has no Unix file modes and the call throws there, so the check for owner-only
        // access runs on the other systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        using (var again = Create()) Assert.Equal(key, again.DeviceKey);

        // A damaged or lost key file comes back from its copy: the server knows the player by this key.
        File.WriteAllText(file, "not a key\n");
        using (var repaired = Create())
        {
            Assert.Equal(key, repaired.DeviceKey);
            Assert.Contains(repaired.Notices.TakeAll(), n => n.Kind == Scopa.Engine.Storage.StorageNoticeKind.Repaired);
        }
        // The damaged text is kept under a ".bad-" name beside the repaired file, not overwritten.
        Assert.Single(Directory.GetFiles(Path.Combine(_dir.Path, "data"), DeviceKey.FileName + ".bad-*"));
        File.Delete(file);
        using (var again = Create()) Assert.Equal(key, again.DeviceKey);
        // Reading the key isn't enough: the main file must be written again from its copy, holding
        // the key and nothing else, not even a line end.
        Assert.Equal(key, File.ReadAllText(file));

        // Only when the copy is no key either is a new one made.
        File.WriteAllText(file, "not a key\n");
        File.WriteAllText(file + DeviceKey.BackupSuffix, "nor this\n");
        using var fresh = Create();
        Assert.NotEqual(key, fresh.DeviceKey);
        Assert.True(DeviceKey.IsValid(fresh.DeviceKey));
        // The new key must reach the copy as well, otherwise a later repair would find no usable
        // key there.
        Assert.Equal(fresh.DeviceKey, File.ReadAllText(file + DeviceKey.BackupSuffix));
    }

    /// <summary>
    /// Add takes the key and then the English, Italian, Spanish and Portuguese texts. The format
    /// function receives the translated text, so ": 11" survives each change of language.
    /// </summary>
    [Fact]
    public void A_localized_label_follows_language_changes_while_visible_and_catches_up_when_shown()
    {
        using var services = Create("en");
        services.Localizer.Add("punti", "Points", "Punti", "puntos", "pontos");
        services.Localizer.Add("vinte", "Won", "Partite vinte", "juegos ganados", "Vitórias");
        var host = new HeadlessHost();
        services.Install(host);
        var node = new Node("titolo", host.Root);
        var label = node.AddComponent<Label>();
        var bound = node.Localize("punti", t => t + ": 11");
        Assert.Equal("Points: 11", label.Text);

        services.Localizer.CurrentLanguage = Languages.Italian;
        Assert.Equal("Punti: 11", label.Text);

        node.SetActive(false);
        services.Localizer.CurrentLanguage = Languages.Spanish;
        Assert.Equal("Punti: 11", label.Text); // hidden labels are left alone
        node.SetActive(true);
        Assert.Equal("puntos: 11", label.Text);

        // Setting Key or Format redraws the label at once, without waiting for a language change.
        // A null Format shows the bare translation.
        bound.Key = "vinte";
        Assert.Equal("juegos ganados: 11", label.Text);
        bound.Format = null;
        Assert.Equal("juegos ganados", label.Text);

        // Once destroyed, the binding stops following the localizer and the label keeps its last
        // text.
        bound.Destroy();
        services.Localizer.CurrentLanguage = Languages.Portuguese;
        Assert.Equal("juegos ganados", label.Text);
    }

    /// <summary>
    /// Nothing is installed on this host, so the label stays empty without an error until a
    /// localizer is assigned, and the assignment itself fills in the text.
    /// </summary>
    [Fact]
    public void A_localized_label_can_follow_a_localizer_given_after_it_was_shown()
    {
        var host = new HeadlessHost();
        var node = new Node("etichetta", host.Root);
        var label = node.AddComponent<Label>();
        var bound = node.Localize("punti");
        Assert.Equal("", label.Text); // no localizer anywhere yet

        var loc = new Localizer(null, "pt");
        loc.Add("punti", "Points", "Punti", "puntos", "pontos");
        bound.Localizer = loc;
        Assert.Equal("pontos", label.Text);
    }
}
