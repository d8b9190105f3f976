using System.Globalization;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;

namespace Scopa.Engine.Storage;

/// <summary>
/// One file of the player's data, of any content (a picture, a text): whole writes by write-then-rename, a failed
/// write reported once (the log and <see cref="StorageNotices"/>) until a write succeeds again, and a damaged file
/// kept aside under a dated name instead of being written over.
/// <para>
/// After <see cref="BlockWrites"/> (a read that failed, or damage that could not be kept aside) the file is never
/// written by this object: what is on the disk may be all there is of the player's data.
/// </para>
/// </summary>
public sealed class StoredFile
{
    private readonly object _gate = new();
    private readonly ILogger _log;
    private readonly StorageNotices? _notices;
    private readonly TimeProvider _time;
    private bool _failing;
    private string? _blockedBecause;

    public StoredFile(string path, ILogger? logger = null, StorageNotices? notices = null, TimeProvider? time = null)
    {
        FilePath = Path.GetFullPath(path);
        _log = logger ?? NullLogger.Instance;
        _notices = notices;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>The file.</summary>
    public string FilePath { get; }

    /// <summary>The file's own name, as notices name it.</summary>
    public string Name => Path.GetFileName(FilePath);

    /// <summary>True when the last write failed (the values live in memory only until a write succeeds).</summary>
    public bool IsFailing { get { lock (_gate) return _failing; } }

    /// <summary>True when writes are refused so as not to replace what could not be read.</summary>
    public bool WritesBlocked { get { lock (_gate) return _blockedBecause is not null; } }

    /// <summary>Hook between the flush of the temporary file and the rename; tests simulate a crash with it.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>From now on this file is not written over (the reason goes to the log with the first refused write).</summary>
    public void BlockWrites(string reason)
    {
        lock (_gate) _blockedBecause ??= reason;
    }

    /// <summary>
    /// Writes the whole file by write-then-rename. False when it failed: the first failure of a run of failures is
    /// logged and reported, the next ones are not; the first success after them is logged.
    /// </summary>
    /// <param name="beforeReplace">Runs once the new bytes are on disk, just before they replace the file.</param>
    public bool TryWrite(ReadOnlySpan<byte> data, Action? beforeReplace = null)
    {
        string? blocked;
        lock (_gate) blocked = _blockedBecause;
        if (blocked is not null)
        {
            Failed(blocked);
            return false;
        }
        try
        {
            var test = BeforeRename;
            AtomicFile.Write(FilePath, data, test is null && beforeReplace is null ? null : () =>
            {
                test?.Invoke();
                beforeReplace?.Invoke();
            });
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failed(ex.Message);
            return false;
        }
        bool was;
        lock (_gate) { was = _failing; _failing = false; }
        if (was) _log.LogInformation("{File} written again after failed writes", Name);
        return true;
    }

    private void Failed(string reason)
    {
        bool first;
        lock (_gate) { first = !_failing; _failing = true; }
        if (!first) return;
        _log.LogError("Impossibile salvare / could not write {Path}: {Reason}; the game goes on with the values in memory",
            FilePath, reason);
        _notices?.Add(new StorageNotice(StorageNoticeKind.WriteFailed, Name));
    }

    /// <summary>
    /// Copies the file to a dated name beside it ("settings.corrupt-20261223-134605.txt"), never over an earlier
    /// copy. The path of the copy, or null when it could not be made (then writes are blocked).
    /// </summary>
    public string? KeepAside(string why)
    {
        string stamp = _time.GetUtcNow().UtcDateTime.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string dir = Path.GetDirectoryName(FilePath)!;
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string ext = Path.GetExtension(FilePath);
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string name = attempt == 0 ? $"{stem}.corrupt-{stamp}{ext}" : $"{stem}.corrupt-{stamp}-{attempt}{ext}";
            string target = Path.Combine(dir, name);
            if (File.Exists(target)) continue;
            try
            {
                File.Copy(FilePath, target);
                _log.LogWarning("File danneggiato / damaged file {File} ({Why}); the whole file is kept as {Target}", Name, why, target);
                return target;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target)) continue;
                _log.LogError("Could not keep the damaged {File} aside: {Error}; it will not be written over", Name, ex.Message);
                break;
            }
        }
        BlockWrites($"the damaged {Name} could not be kept aside");
        return null;
    }
}
