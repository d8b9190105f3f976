namespace Scopa.Engine.Storage;

/// <summary>What happened to one of the player's files.</summary>
public enum StorageNoticeKind
{
    /// <summary>The file was damaged: what could be read was kept, some values may have come from the last good copy.</summary>
    Repaired,
    /// <summary>The file could not be written: the game goes on with the values in memory.</summary>
    WriteFailed,
    /// <summary>The previous run stopped on an error and left a report (<see cref="StorageNotice.Path"/>).</summary>
    CrashReport,
}

/// <param name="Kind">What happened.</param>
/// <param name="File">The file's name as the player would know it ("settings.txt", "friends.txt").</param>
/// <param name="Path">The file kept aside, or the crash report; null when none.</param>
/// <param name="Restored">Keys or items taken from the last good copy.</param>
/// <param name="Lost">Keys or items that could not be read from anywhere.</param>
public sealed record StorageNotice(
    StorageNoticeKind Kind, string File, string? Path = null,
    IReadOnlyList<string>? Restored = null, IReadOnlyList<string>? Lost = null)
{
    public IReadOnlyList<string> RestoredItems => Restored ?? [];
    public IReadOnlyList<string> LostItems => Lost ?? [];
}

/// <summary>
/// The notices for the player about his files, gathered from every store and shown once by the screen that can
/// show them (the menu). Thread-safe: stores may write from worker threads.
/// </summary>
public sealed class StorageNotices
{
    private readonly object _gate = new();
    private readonly List<StorageNotice> _pending = [];

    /// <summary>Raised after a notice was added (on the adding thread).</summary>
    public event Action? Added;

    public void Add(StorageNotice notice)
    {
        ArgumentNullException.ThrowIfNull(notice);
        lock (_gate) _pending.Add(notice);
        Added?.Invoke();
    }

    /// <summary>True while notices wait to be shown.</summary>
    public bool HasPending { get { lock (_gate) return _pending.Count > 0; } }

    /// <summary>The notices not yet shown, in the order they came; each is handed out once.</summary>
    public IReadOnlyList<StorageNotice> TakeAll()
    {
        lock (_gate)
        {
            var all = _pending.ToArray();
            _pending.Clear();
            return all;
        }
    }
}
