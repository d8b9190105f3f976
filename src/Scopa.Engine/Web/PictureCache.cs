using System.Security.Cryptography;
using System.Text;
using Scopa.Engine.Rendering;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Web;

/// <summary>
/// Downloaded pictures kept on disk by address, so a picture shown again need not be fetched again. Files are named
/// by a hash of the address (nothing from the address reaches a path) and written by write-then-rename.
/// </summary>
public sealed class PictureCache
{
    /// <summary>The folder holding the cached files.</summary>
    public string Folder { get; }

    /// <summary>
    /// A cache in <paramref name="folder"/> holding at most <paramref name="maxFiles"/> pictures, whose ages are
    /// read on <paramref name="time"/> (null: the system's clock).
    /// </summary>
    public PictureCache(string folder, int maxFiles = 1000, TimeProvider? time = null)
    {
        Time = time ?? TimeProvider.System;
        ArgumentOutOfRangeException.ThrowIfLessThan(maxFiles, 1);
        Folder = Path.GetFullPath(folder);
        MaxFiles = maxFiles;
    }

    /// <summary>The clock a stored picture's age is counted on: a picture is dated when stored, on this clock.</summary>
    public TimeProvider Time { get; }

    /// <summary>Most pictures kept; storing past it drops the least recently written.</summary>
    public int MaxFiles { get; }

    /// <summary>The cache in the app's cache folder ("cache/pictures").</summary>
    public static PictureCache In(AppFolders folders, TimeProvider? time = null) => new(Path.Combine(folders.CacheDir, "pictures"), time: time);

    /// <summary>The file that holds (or would hold) the picture of <paramref name="url"/>.</summary>
    public string FileFor(string url)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Path.Combine(Folder, Convert.ToHexStringLower(hash.AsSpan(0, 20)) + ".img");
    }

    /// <summary>
    /// The cached picture of <paramref name="url"/>; null when absent, unreadable (an unreadable file is dropped) or
    /// stored longer ago than <paramref name="maxAge"/> (when given).
    /// </summary>
    public Picture? TryLoad(string url, TimeSpan? maxAge = null)
    {
        string file = FileFor(url);
        byte[] bytes;
        try
        {
            if (!File.Exists(file)) return null;
            if (maxAge is { } age && Time.GetUtcNow().UtcDateTime - File.GetLastWriteTimeUtc(file) > age) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return null; }
        var pic = Picture.TryDecode(bytes);
        if (pic is null) Remove(url);
        return pic;
    }

    /// <summary>Keeps the downloaded bytes of <paramref name="url"/>; false when the disk refused them.</summary>
    public bool Store(string url, byte[] data)
    {
        try
        {
            Directory.CreateDirectory(Folder);
            // A unique temporary name: two downloads of one address may finish together.
            string file = FileFor(url);
            string temp = file + "." + Guid.NewGuid().ToString("N") + AtomicFile.TempSuffix;
            File.WriteAllBytes(temp, data);
            // Dated on the cache's clock, so that a copy's age is counted on the clock the age is read on.
            File.SetLastWriteTimeUtc(temp, Time.GetUtcNow().UtcDateTime);
            try { File.Move(temp, file, overwrite: true); }
            finally { if (File.Exists(temp)) File.Delete(temp); }
            Trim();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    private void Trim()
    {
        var files = new DirectoryInfo(Folder).GetFiles("*.img");
        if (files.Length <= MaxFiles) return;
        foreach (var old in files.OrderBy(f => f.LastWriteTimeUtc).Take(files.Length - MaxFiles))
        {
            try { old.Delete(); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Forgets the picture of one address, so the next request fetches it again.</summary>
    public void Remove(string url)
    {
        try { File.Delete(FileFor(url)); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Forgets every cached picture.</summary>
    public void Clear()
    {
        if (!Directory.Exists(Folder)) return;
        foreach (var file in Directory.EnumerateFiles(Folder))
        {
            try { File.Delete(file); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
