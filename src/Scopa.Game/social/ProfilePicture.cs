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

    public static string PathIn(AppFolders folders) => folders.DataPath(Folder, FileName);

    /// <summary>
    /// A timed step: encodes <paramref name="picture"/> as PNG, writes the local file (replacing the old one) and
    /// uploads it when "Id_player" and a push id are stored.
    /// </summary>
    public static IEnumerator Save(EngineHost host, Picture picture, Action<PictureSaved> done)
    {
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        var log = host.CreateLogger("ProfilePicture");
        string path = PathIn(folders);
        var work = Task.Run(() =>
        {
            try
            {
                byte[] png = picture.EncodePng();
                AtomicFile.WriteAllBytes(path, png);
                return png;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.LogError("File Write Error\n{Error}", e.Message);
                return null;
            }
        });
        yield return new WaitUntil(() => work.IsCompleted);
        if (work.Result is not { } bytes) { done(PictureSaved.NotSaved); yield break; }
        var me = SocialIdentity.From(MenuServices.Settings(host));
        if (!PlayerIds.IsServerId(me.ServerId) || !PlayerIds.IsPushId(me.PushId)) { done(PictureSaved.SavedOnly); yield break; }
        var web = host.Services.TryGet<WebService>() ?? MenuServices.Ensure(host).Web;
        var fields = new FormFields { { "frameCount", host.Clock.FrameCount.ToString(CultureInfo.InvariantCulture) } };
        var call = web.Upload(ServerAccess.Url(ServerAccess.server_path, "/upload_file.php"), fields, "upload", me.PushId + ".png", bytes, "image/png");
        yield return call;
        if (call.Ok) log.LogInformation("picture uploaded: {Answer}", call.Value);
        else log.LogWarning("picture upload failed: {Error}", call.Error);
        done(call.Ok ? PictureSaved.Uploaded : PictureSaved.UploadFailed);
    }

    /// <summary>A timed step: the local file decoded off the main loop; null when there is none or it is not sound.</summary>
    public static IEnumerator Load(EngineHost host, int maxSide, Action<Picture?> done)
    {
        var folders = host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;
        string path = PathIn(folders);
        if (!File.Exists(path)) { done(null); yield break; }
        var work = PictureFiles.LoadAsync(path, maxSide);
        yield return new WaitUntil(() => work.IsCompleted);
        done(work.Result.Picture);
    }
}
