using System.Collections;
using System.Globalization;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>How setting the profile picture ended.</summary>
public enum PictureSaved { Uploaded, SavedOnly, UploadFailed, NotSaved }

/// <summary>
/// The player's own picture: kept as "profilo/AvatarPhoto.png" in the data folder and uploaded to the server
/// ("/upload_file.php", the push id + ".png") when the player is registered. The encoding and the disk work run off
/// the main loop.
/// </summary>
public static class ProfilePicture
{
    public const string Folder = "profilo";
    public const string FileName = "AvatarPhoto.png";
    /// <summary>Settings key: 1 once the local picture is on the server, 0 while it still has to go there.</summary>
    public const string UploadedKey = "AvatarPhoto_uploaded";

    public static string PathIn(AppFolders folders) => folders.DataPath(Folder, FileName);

    /// <summary>
    /// A timed step: encodes <paramref name="picture"/> as PNG, writes the local file (replacing the old one) and
    /// uploads it when "Id_player" and a push id are stored.
    /// </summary>
    public static IEnumerator Save(EngineHost host, Picture picture, Action<PictureSaved> done)
    {
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        string path = PathIn(folders);
        var store = PictureStore.For(host);
        var work = Task.Run(() =>
        {
            byte[] png = picture.EncodePng();
            // A refused write is logged and told to the player once by the store.
            return store.Write(path, png) ? png : null;
        });
        yield return new WaitUntil(() => work.IsCompleted);
        if (work.Result is not { } bytes) { done(PictureSaved.NotSaved); yield break; }
        MenuServices.Settings(host).SetInt(UploadedKey, 0);
        yield return Upload(host, bytes, done);
    }

    /// <summary>
    /// A timed step: a local picture that has not reached the server yet (set before the player registered, or
    /// whose upload failed) is uploaded now, when the player is registered. Nothing happens otherwise.
    /// </summary>
    public static IEnumerator UploadPending(EngineHost host, Action<PictureSaved?> done)
    {
        var settings = MenuServices.Settings(host);
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        string path = PathIn(folders);
        if (settings.GetInt(UploadedKey, 1) == 1 || !SocialIdentity.From(settings).CanUpload || !File.Exists(path)) { done(null); yield break; }
        var read = Task.Run(() =>
        {
            try { return File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        });
        yield return new WaitUntil(() => read.IsCompleted);
        if (read.Result is not { } bytes) { done(null); yield break; }
        PictureSaved? outcome = null;
        yield return Upload(host, bytes, o => outcome = o);
        done(outcome);
    }

    private static IEnumerator Upload(EngineHost host, byte[] bytes, Action<PictureSaved> done)
    {
        var log = host.CreateLogger("ProfilePicture");
        var me = SocialIdentity.From(MenuServices.Settings(host));
        if (!me.CanUpload) { done(PictureSaved.SavedOnly); yield break; }
        var web = host.Services.TryGet<WebService>() ?? MenuServices.Ensure(host).Web;
        var fields = new FormFields { { "frameCount", host.Clock.FrameCount.ToString(CultureInfo.InvariantCulture) } };
        var call = web.Upload(ServerAccess.Url(Lobby.ServerAccess.Address(host), "/upload_file.php"), fields, "upload", me.PushId + ".png", bytes, "image/png");
        yield return call;
        if (call.Ok) log.LogInformation("picture uploaded: {Answer}", call.Value);
        else log.LogWarning("picture upload failed: {Error}", call.Error);
        if (call.Ok) MenuServices.Settings(host).SetInt(UploadedKey, 1);
        done(call.Ok ? PictureSaved.Uploaded : PictureSaved.UploadFailed);
    }

    /// <summary>A timed step: the local file decoded off the main loop; null when there is none or it is not sound.</summary>
    public static IEnumerator Load(EngineHost host, int maxSide, Action<Picture?> done)
    {
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        string path = PathIn(folders);
        if (!File.Exists(path)) { done(null); yield break; }
        var work = PictureStore.For(host).LoadAsync(path, maxSide, tell: true);
        yield return new WaitUntil(() => work.IsCompleted);
        done(work.Result.Picture);
    }
}
