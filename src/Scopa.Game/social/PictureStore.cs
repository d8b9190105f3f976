using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Hosting;
using Scopa.Engine.Storage;
using Scopa.Game.Lobby;

namespace Scopa.Game.Social;

/// <summary>
/// The pictures kept in the data folder (the player's own, the other players' cached ones): written whole by
/// write-then-rename through <see cref="StoredFile"/>, a failed write told to the player once (the cache once for
/// all its files), and a file that is no sound picture any more moved aside under a dated name, never decoded again
/// nor lost. Safe on worker threads.
/// </summary>
public sealed class PictureStore(ILogger log, StorageNotices? notices, TimeProvider? time = null)
{
    private readonly ConcurrentDictionary<string, StoredFile> _files = new();
    private int _cacheFailing;

    public static PictureStore For(EngineHost host)
    {
        if (host.Services.TryGet<PictureStore>() is { } s) return s;
        var created = new PictureStore(host.CreateLogger("Pictures"), host.Services.TryGet<StorageNotices>() ?? MenuServices.Ensure(host).Notices, host.Clock.TimeProvider);
        host.Services.Set(created);
        return created;
    }

    /// <summary>
    /// Writes a picture file; false when the disk refused. <paramref name="cache"/>: a copy of what the server
    /// holds, told as its folder (once for every file of it) rather than one notice a file.
    /// </summary>
    public bool Write(string path, byte[] png, bool cache = false)
    {
        var stored = _files.GetOrAdd(Path.GetFullPath(path), p => new StoredFile(p, log, cache ? null : notices, time));
        bool ok = stored.TryWrite(png);
        if (cache)
        {
            if (ok) Interlocked.Exchange(ref _cacheFailing, 0);
            else if (Interlocked.Exchange(ref _cacheFailing, 1) == 0)
                notices?.Add(new StorageNotice(StorageNoticeKind.WriteFailed, Path.GetFileName(Path.GetDirectoryName(stored.FilePath)!)));
        }
        return ok;
    }

    /// <summary>
    /// Reads and decodes a kept picture (see <see cref="PictureFiles.Load"/>). One that is broken, not a picture or
    /// larger than anything written here is moved aside; <paramref name="tell"/>: the player hears of it.
    /// </summary>
    public PictureRead Load(string path, int maxSide, bool tell)
    {
        var read = PictureFiles.Load(path, maxSide);
        if (read.Problem is not (PictureProblem.Broken or PictureProblem.NotAPicture or PictureProblem.TooLarge)) return read;
        var stored = _files.GetOrAdd(Path.GetFullPath(path), p => new StoredFile(p, log, tell ? notices : null, time));
        if (stored.KeepAside($"{read.Problem}: {read.Detail}") is not { } aside) return read;
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.LogWarning("the damaged {File} stays in place: {Error}", stored.Name, e.Message);
        }
        if (tell) notices?.Add(new StorageNotice(StorageNoticeKind.Repaired, stored.Name, aside));
        return read;
    }

    /// <summary><see cref="Load"/> on the thread pool.</summary>
    public Task<PictureRead> LoadAsync(string path, int maxSide, bool tell) => Task.Run(() => Load(path, maxSide, tell));
}
