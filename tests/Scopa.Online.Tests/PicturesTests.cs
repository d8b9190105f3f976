/*
 * Drives the app's picture code on headless devices against a real server on which pictures are
 * uploaded and fetched. xUnit builds a new instance for each test, so InitializeAsync gives it its
 * own server and DisposeAsync ends it. Device makes a host with its services and a component to
 * run coroutines on, Register gives it a player, and RunUntil advances its frames until a
 * coroutine's callback has been called. Save and UploadPending depend on whether Register has run
 * before them.
 */
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;
using Scopa.Game.Social;

namespace Scopa.Online.Tests;

/// <summary>The profile picture's road through a real server: kept here, uploaded, fetched by another device.</summary>
[Collection(InProcessMenu.Name)]
public sealed class PicturesTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits before the test method.
    /// </summary>
    private OnlineServer _server = null!;
    /// <summary>
    /// Filled by Device and emptied of its work in DisposeAsync, so a test need not dispose the
    /// devices it makes.
    /// </summary>
    private readonly List<AppServices> _services = [];

    public async Task InitializeAsync() => _server = await OnlineServer.StartAsync();

    /// <summary>
    /// The devices' services go first, while the server they talk to is still up.
    /// </summary>
    public async Task DisposeAsync()
    {
        foreach (var s in _services) s.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Has no behaviour of its own: it is there because StartCoroutine is called on a component.
    /// </summary>
    private sealed class Runner : Scopa.Engine.Scene.Component { }

    private (HeadlessHost Host, Runner Runner) Device()
    {
        var host = new HeadlessHost(640, 480);
        var services = AppServices.Create(new AppServicesOptions { DataRoot = TempFolders.Make("pictures"), LoggerFactory = NullLoggerFactory.Instance, ConsoleLog = false });
        services.Install(host);
        _services.Add(services);
        ServerAccess.Distribute(host, _server.Url);
        var runner = new Scopa.Engine.Scene.Node("runner", host.Root).AddComponent<Runner>();
        host.AdvanceFrames(1);
        return (host, runner);
    }

    /// <summary>
    /// The coroutines move on only as frames advance, so a plain await would wait forever. The
    /// condition is tested before the first frame, and the short sleep leaves real time for the
    /// server's answer between batches of frames.
    /// </summary>
    private static void RunUntil(HeadlessHost host, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the picture did not come");
            host.AdvanceFrames(3);
            Thread.Sleep(5);
        }
    }

    /// <summary>Registers the device's player as the app does; the push id.</summary>
    private async Task<string> Register(HeadlessHost host, string name)
    {
        var web = host.Services.Get<WebService>();
        string pushId = (await web.PostForm(_server.Url + "/push/register", new FormFields()).Task).Value!.Trim();
        string added = (await web.PostForm(_server.Url + "/adduser.php", new FormFields
        {
            { "userid", pushId }, { "username", name }, { "age", "30" }, { "provincia", " Roma" }, { "paese", "Italy" },
        }).Task).Value!;
        var settings = host.Services.Get<Scopa.Engine.Settings.SettingsStore>();
        settings.SetString(SocialIdentity.KeyPushId, pushId);
        // Keeps what follows the marker: an answer of "new_user17" is stored as "17".
        settings.SetString(SocialIdentity.KeyServerId, added.Replace("new_user", ""));
        return pushId;
    }

    /// <summary>
    /// Pixels take four bytes, so the loop steps by four and sets the third (blue, 220) and fourth
    /// (alpha, 255). Red and green stay 0, which gives the colour the other device is checked for.
    /// </summary>
    private static Picture Blue()
    {
        var portrait = new Picture(64, 64);
        for (int i = 0; i < portrait.Pixels.Length; i += 4) { portrait.Pixels[i + 2] = 220; portrait.Pixels[i + 3] = 255; }
        return portrait;
    }

    [Fact]
    public async Task A_picture_set_before_registering_stays_here_and_goes_to_the_server_once_registered()
    {
        var (a, aRun) = Device();
        PictureSaved? saved = null;
        aRun.StartCoroutine(ProfilePicture.Save(a, Blue(), s => saved = s));
        RunUntil(a, () => saved is not null);
        Assert.Equal(PictureSaved.SavedOnly, saved);
        string pushId = await Register(a, "Ugo");
        PictureSaved? later = null;
        // A flag of its own is needed because the callback may report null, as the second call
        // below does: waiting for a non-null result would then time out.
        bool done = false;
        aRun.StartCoroutine(ProfilePicture.UploadPending(a, s => { later = s; done = true; }));
        RunUntil(a, () => done);
        Assert.Equal(PictureSaved.Uploaded, later);
        var got = await a.Services.Get<WebService>().GetBytes(_server.Url + "/images_profile/" + pushId + ".png").Task;
        Assert.True(got.Ok, got.Error);
        // Once there, it is not sent again.
        done = false;
        aRun.StartCoroutine(ProfilePicture.UploadPending(a, s => { later = s; done = true; }));
        RunUntil(a, () => done);
        // The variable still held Uploaded from the first call, so null can only come from the
        // second callback.
        Assert.Null(later);
    }

    [Fact]
    public async Task A_registered_players_picture_is_kept_uploaded_and_shown_on_another_device()
    {
        var (a, aRun) = Device();
        string pushId = await Register(a, "Giada");
        var portrait = Blue();
        PictureSaved? saved = null;
        aRun.StartCoroutine(ProfilePicture.Save(a, portrait, s => saved = s));
        RunUntil(a, () => saved is not null);
        Assert.Equal(PictureSaved.Uploaded, saved);
        Assert.True(File.Exists(ProfilePicture.PathIn(a.Services.Get<AppFolders>())));

        var (b, bRun) = Device();
        Picture? seen = null;
        bool done = false;
        bRun.StartCoroutine(PlayerPictures.For(b).Fetch(pushId, p => { seen = p; done = true; }));
        RunUntil(b, () => done);
        Assert.NotNull(seen);
        // One pixel away from the edge is enough here, as the whole picture has one colour.
        Assert.Equal(new Color(0, 0, 220, 255), seen!.GetPixel(10, 10));
        Assert.True(File.Exists(PlayerPictures.For(b).FileOf(pushId)));

        // An id that is not of the server's form names no request and no file.
        done = false;
        bRun.StartCoroutine(PlayerPictures.For(b).Fetch("../../settings", p => { seen = p; done = true; }));
        RunUntil(b, () => done);
        // The earlier fetch left a picture in this variable, so null shows that the callback ran
        // and reported none.
        Assert.Null(seen);
        Assert.Null(PlayerPictures.For(b).FileOf("../../settings"));
    }
}

