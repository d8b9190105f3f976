using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Settings;

/// <summary>
/// The player's key-value settings: integers, floats and texts by key, kept in one file of the data folder.
/// <para>
/// Every change is written through at once (<see cref="AutoSave"/>, on by default) by write-then-rename, so a crash
/// never leaves half a file and a change is never lost to one; a write costs well under a millisecond plus one disk
/// flush. With <see cref="AutoSave"/> off, changes wait for <see cref="Save"/>. A write that fails (a full disk, a
/// read-only folder) is logged and reported once; the values stay in memory and the next write stores them.
/// </para>
/// <para>
/// A damaged file costs only what is damaged: every entry that parses is kept, the whole file is copied aside
/// (dated, never deleted), and a key the file cannot give is taken from the last good copy ("settings.bak", made
/// after every clean load). What was restored is in <see cref="Recovery"/> and told through
/// <see cref="StorageNotices"/>. A value is typed: <see cref="GetInt"/> on a key that holds a text answers the
/// default. Any text round-trips, keys included: line breaks, tabs, '=', backslashes, every unicode character.
/// </para>
/// </summary>
public sealed partial class SettingsStore
{
    /// <summary>The usual file name inside the data folder.</summary>
    public const string DefaultFileName = "settings.txt";

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly object _saveLock = new();
    private readonly ILogger _log;
    private readonly StorageNotices? _notices;
    private readonly LineFile _file;
    private bool _dirty;

    /// <summary>The settings file.</summary>
    public string FilePath => _file.FilePath;

    /// <summary>The last good copy of the settings file.</summary>
    public string BackupPath => _file.BackupPath;

    /// <summary>Write every change through at once (default true); when false, call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>Where a damaged file found at start was copied to; null when the file was whole or absent.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>What a damaged or missing file cost and what came back from the last good copy; null when whole.</summary>
    public SettingsRecovery? Recovery { get; private set; }

    /// <summary>True while changes are waiting to be written (after a failed write, or with AutoSave off).</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    /// <summary>True when the last write failed: the values live in memory until a write succeeds.</summary>
    public bool WriteFailing => _file.Stored.IsFailing;

    /// <summary>Raised with the key after each Set or Delete (with null after <see cref="DeleteAll"/>).</summary>
    public event Action<string?>? Changed;

    /// <summary>Hook between the flush of the temporary file and the rename; tests simulate a crash with it.</summary>
    internal Action? BeforeRename { get => _file.Stored.BeforeRename; set => _file.Stored.BeforeRename = value; }

    private SettingsStore(string filePath, ILogger? logger, TimeProvider? time, StorageNotices? notices)
    {
        _log = logger ?? NullLogger.Instance;
        _notices = notices;
        _file = new LineFile(filePath, Header, _log, notices, time);
    }

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading what it holds.</summary>
    public static SettingsStore Open(string filePath, ILogger? logger = null, TimeProvider? time = null, StorageNotices? notices = null)
    {
        var store = new SettingsStore(filePath, logger, time, notices);
        store.Load();
        return store;
    }

    /// <summary>Opens the store kept in <see cref="DefaultFileName"/> in the data folder.</summary>
    public static SettingsStore Open(AppFolders folders, ILogger? logger = null, TimeProvider? time = null, StorageNotices? notices = null) =>
        Open(Path.Combine(folders.DataDir, DefaultFileName), logger, time, notices);

    /// <summary>The keys held now, in no particular order.</summary>
    public IReadOnlyList<string> Keys { get { lock (_lock) return _entries.Keys.ToArray(); } }

    /// <summary>True when the key holds a value of any type.</summary>
    public bool Has(string key) { CheckKey(key); lock (_lock) return _entries.ContainsKey(key); }

    /// <summary>The integer under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not an integer.</summary>
    public int GetInt(string key, int defaultValue = 0) => TryGetInt(key, out var v) ? v : defaultValue;

    /// <summary>The float under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => TryGetFloat(key, out var v) ? v : defaultValue;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent or not a text.</summary>
    public string GetString(string key, string defaultValue = "") => TryGetString(key, out var v) ? v : defaultValue;

    /// <summary>Reads an integer; false when the key is absent or holds another type.</summary>
    public bool TryGetInt(string key, out int value)
    {
        CheckKey(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Int) { value = e.Int; return true; }
        }
        value = 0;
        return false;
    }

    /// <summary>Reads a float; false when the key is absent or holds another type.</summary>
    public bool TryGetFloat(string key, out float value)
    {
        CheckKey(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Float) { value = e.Float; return true; }
        }
        value = 0;
        return false;
    }

    /// <summary>Reads a text; false when the key is absent or holds another type.</summary>
    public bool TryGetString(string key, out string value)
    {
        CheckKey(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var e) && e.Kind == Kind.Text) { value = e.Text!; return true; }
        }
        value = "";
        return false;
    }

    /// <summary>Stores an integer under <paramref name="key"/> (replacing a value of any type).</summary>
    public void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));

    /// <summary>Stores a float under <paramref name="key"/> (replacing a value of any type).</summary>
    public void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));

    /// <summary>Stores a text under <paramref name="key"/> (replacing a value of any type).</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Put(key, new Entry(Kind.Text, 0, 0, value));
    }

    /// <summary>Removes the key; false when it was absent.</summary>
    public bool Delete(string key)
    {
        CheckKey(key);
        lock (_lock)
        {
            if (!_entries.Remove(key)) return false;
            _dirty = true;
        }
        AfterChange(key);
        return true;
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        lock (_lock)
        {
            if (_entries.Count == 0) return;
            _entries.Clear();
            _dirty = true;
        }
        AfterChange(null);
    }

    /// <summary>
    /// Writes the settings now when anything changed since the last write. False when the write failed (the
    /// failure is logged, the changes stay in memory and the next Save tries again).
    /// </summary>
    public bool Save()
    {
        // One write at a time: two saves sharing the temporary file could rename each other's half-written bytes.
        lock (_saveLock) return SaveLocked();
    }

    private bool SaveLocked()
    {
        List<string> lines;
        lock (_lock)
        {
            if (!_dirty) return true;
            lines = Serialize();
            _dirty = false;
        }
        if (_file.Write(lines)) return true;
        lock (_lock) _dirty = true;
        return false;
    }

    private void Put(string key, Entry entry)
    {
        CheckKey(key);
        lock (_lock)
        {
            if (_entries.TryGetValue(key, out var old) && Same(old, entry)) return;
            _entries[key] = entry;
            _dirty = true;
        }
        AfterChange(key);
    }

    private static bool Same(Entry a, Entry b) =>
        a.Kind == b.Kind && a.Int == b.Int && a.Float.Equals(b.Float) && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    private void AfterChange(string? key)
    {
        if (AutoSave) Save();
        Changed?.Invoke(key);
    }

    private static void CheckKey(string key)
    {
        if (string.IsNullOrEmpty(key)) throw new ArgumentException("a settings key is a non-empty text", nameof(key));
    }

}
