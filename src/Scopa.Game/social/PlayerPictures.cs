using System.Collections;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Runtime;
using Scopa.Engine.Storage;
using Scopa.Engine.Web;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>
/// Other players' pictures: fetched from the server ("/images_profile/" + push id + ".png"), decoded off the main
/// loop through <see cref="PictureFiles"/>, and kept as "avatar_giocatori/" + push id + ".png" in the data folder
/// (<see cref="PictureStore"/>: a damaged kept file is moved aside and fetched again).
/// Only ids of the push id form name a request or a file; anything else gets no picture.
/// </summary>
public sealed class PlayerPictures(EngineHost host)
{
    public const string Folder = "avatar_giocatori";
    /// <summary>Largest side kept of a player's picture.</summary>
    public const int MaxSide = 256;

    private readonly ILogger _log = host.CreateLogger("PlayerPictures");

    public static PlayerPictures For(EngineHost host)
    {
        if (host.Services.TryGet<PlayerPictures>() is { } p) return p;
        var created = new PlayerPictures(host);
        host.Services.Set(created);
        return created;
    }

    private AppFolders Folders => host.Services.TryGet<AppFolders>() ?? MenuServices.Ensure(host).Folders;

    /// <summary>The cache file of a push id, or null for an id that is not one.</summary>
    public string? FileOf(string pushId) => PlayerIds.IsPushId(pushId) ? Folders.DataPath(Folder, pushId + ".png") : null;

    /// <summary>
    /// A timed step: fetches the player's picture and hands it to <paramref name="done"/> (null when there is none,
    /// it is not a sound picture, or the id is not a push id). A fetched picture is kept as the player's file.
    /// </summary>
    public IEnumerator Fetch(string pushId, Action<Picture?> done)
    {
        if (FileOf(pushId) is not { } file) { done(null); yield break; }
        var server = GameServer.For(host);
        var call = host.Services.TryGet<WebService>() is { } web
            ? web.GetBytes(server.ProfilePictureUrl(pushId))
            : null;
        if (call is null) { done(null); yield break; }
        yield return call;
        if (!call.Ok || call.Value is not { } bytes) { done(null); yield break; }
        var store = PictureStore.For(host);
        var work = Task.Run(() =>
        {
            var read = PictureFiles.Decode(bytes, MaxSide);
            if (read.Picture is { } pic) store.Write(file, pic.EncodePng(), cache: true);
            return read;
        });
        yield return new WaitUntil(() => work.IsCompleted);
        var result = work.Result;
        if (!result.Ok) _log.LogInformation("picture of {Id} refused: {Problem} {Detail}", pushId, result.Problem, result.Detail);
        done(result.Picture);
    }

    /// <summary>A timed step: the player's kept file, decoded off the main loop; null when there is none.</summary>
    public IEnumerator Cached(string pushId, Action<Picture?> done)
    {
        if (FileOf(pushId) is not { } file || !File.Exists(file)) { done(null); yield break; }
        var work = PictureStore.For(host).LoadAsync(file, MaxSide, tell: false);
        yield return new WaitUntil(() => work.IsCompleted);
        done(work.Result.Picture);
    }

    /// <summary>The kept file, else a fetch: the quickest picture there is.</summary>
    public IEnumerator CachedOrFetch(string pushId, Action<Picture?> done)
    {
        Picture? got = null;
        yield return Cached(pushId, p => got = p);
        if (got is not null) { done(got); yield break; }
        yield return Fetch(pushId, done);
    }
}
