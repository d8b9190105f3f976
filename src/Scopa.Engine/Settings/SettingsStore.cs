using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Settings;

/// <summary>
/// The player's key-value settings: integers, floats and texts by key, kept in one file of the data folder.
/// <para>
/// Every change is written through at once (<see cref="AutoSave"/>, on by default) by write-then-rename, so a crash
/// never leaves half a file and a change is never lost to one; a write costs well under a millisecond plus one disk
/// flush. With <see cref="AutoSave"/> off, changes wait for <see cref="Save"/>.
/// </para>
/// <para>
/// A file that cannot be read or does not parse is moved aside (renamed with a timestamp, never deleted) and the
/// store starts from defaults. A value is typed: <see cref="GetInt"/> on a key that holds a text answers the default.
/// Any text round-trips, keys included: line breaks, tabs, '=', backslashes, every unicode character.
/// </para>
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The usual file name inside the data folder.</summary>
    public const string DefaultFileName = "settings.txt";

    private const string Header = "scopa-settings 1";
    private const string Trailer = "end";

    private enum Kind : byte { Int, Float, Text }

    private readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly object _lock = new();
    private readonly object _saveLock = new();
    private readonly ILogger _log;
    private readonly TimeProvider _time;
    private bool _dirty;
    private bool _saveBlocked;

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Write every change through at once (default true); when false, call <see cref="Save"/>.</summary>
    public bool AutoSave { get; set; } = true;

    /// <summary>Where an unreadable file found at start was moved to; null when the file was fine or absent.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>True while changes are waiting to be written (after a failed write, or with AutoSave off).</summary>
    public bool IsDirty { get { lock (_lock) return _dirty; } }

    /// <summary>Raised with the key after each Set or Delete (with null after <see cref="DeleteAll"/>).</summary>
    public event Action<string?>? Changed;

    /// <summary>Hook between the flush of the temporary file and the rename; tests simulate a crash with it.</summary>
    internal Action? BeforeRename { get; set; }

    private SettingsStore(string filePath, ILogger? logger, TimeProvider? time)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = logger ?? NullLogger.Instance;
        _time = time ?? TimeProvider.System;
    }

    /// <summary>Opens the store kept in <paramref name="filePath"/>, loading what it holds.</summary>
    public static SettingsStore Open(string filePath, ILogger? logger = null, TimeProvider? time = null)
    {
        var store = new SettingsStore(filePath, logger, time);
        store.Load();
        return store;
    }

    /// <summary>Opens the store kept in <see cref="DefaultFileName"/> in the data folder.</summary>
    public static SettingsStore Open(AppFolders folders, ILogger? logger = null, TimeProvider? time = null) =>
        Open(Path.Combine(folders.DataDir, DefaultFileName), logger, time);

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
        string text;
        lock (_lock)
        {
            if (!_dirty) return true;
            if (_saveBlocked)
            {
                _log.LogError("Settings not saved: the unreadable file at {Path} could not be set aside", FilePath);
                return false;
            }
            text = Serialize();
            _dirty = false;
        }
        try
        {
            AtomicFile.Write(FilePath, new UTF8Encoding(false).GetBytes(text), BeforeRename);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (_lock) _dirty = true;
            _log.LogError("Impossibile salvare le impostazioni / could not save the settings to {Path}: {Error}", FilePath, ex.Message);
            return false;
        }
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

    // ---- file format ----
    // Line 1: "scopa-settings 1". Then one line per entry: type letter (i, f, s), tab, escaped key, tab, value
    // (escaped for texts). Last line: "end", tab, the number of entries, so a cut-off file never passes as whole.
    // Escapes: \\ \n \r \t and \uXXXX for other control characters and unpaired surrogates.

    private string Serialize()
    {
        var sb = new StringBuilder(64 + _entries.Count * 32);
        sb.Append(Header).Append('\n');
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Append(e.Kind switch { Kind.Int => 'i', Kind.Float => 'f', _ => 's' }).Append('\t');
            Escape(sb, key);
            sb.Append('\t');
            switch (e.Kind)
            {
                case Kind.Int: sb.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                case Kind.Float: sb.Append(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                default: Escape(sb, e.Text!); break;
            }
            sb.Append('\n');
        }
        sb.Append(Trailer).Append('\t').Append(_entries.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }

    private static void Escape(StringBuilder sb, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                case '\\': sb.Append("\\\\"); continue;
                case '\n': sb.Append("\\n"); continue;
                case '\r': sb.Append("\\r"); continue;
                case '\t': sb.Append("\\t"); continue;
            }
            if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                sb.Append(c).Append(s[++i]);
            }
            else if (char.IsControl(c) || char.IsSurrogate(c))
            {
                sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            }
            else sb.Append(c);
        }
    }

    private static string Unescape(string s)
    {
        int slash = s.IndexOf('\\');
        if (slash < 0) return s;
        var sb = new StringBuilder(s.Length);
        sb.Append(s, 0, slash);
        for (int i = slash; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) throw new FormatException("a text ends inside an escape");
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 >= s.Length) throw new FormatException("a short \\u escape");
                    if (!int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        throw new FormatException("a bad \\u escape");
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: throw new FormatException($"an unknown escape \\{s[i]}");
            }
        }
        return sb.ToString();
    }

    private static Dictionary<string, Entry> Parse(string text)
    {
        // A file passed through an editor or a copy tool may come back with CRLF line ends; values never hold a
        // raw CR (it is escaped), so dropping it at a line end loses nothing.
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
            if (lines[i].EndsWith('\r')) lines[i] = lines[i][..^1];
        // A whole file ends with a line break, so the split leaves one empty piece after the trailer.
        if (lines.Length < 3 || lines[^1].Length != 0) throw new FormatException("the file is cut off");
        if (lines[0] != Header) throw new FormatException("not a settings file of this version");
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        for (int n = 1; n < lines.Length - 2; n++)
        {
            var fields = lines[n].Split('\t');
            if (fields.Length != 3 || fields[0].Length != 1) throw new FormatException($"line {n + 1} is malformed");
            string key = Unescape(fields[1]);
            if (key.Length == 0) throw new FormatException($"line {n + 1} has an empty key");
            Entry e = fields[0][0] switch
            {
                'i' => new Entry(Kind.Int, int.Parse(fields[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture), 0, null),
                'f' => new Entry(Kind.Float, 0, float.Parse(fields[2], NumberStyles.Float, CultureInfo.InvariantCulture), null),
                's' => new Entry(Kind.Text, 0, 0, Unescape(fields[2])),
                _ => throw new FormatException($"line {n + 1} has an unknown type"),
            };
            if (!entries.TryAdd(key, e)) throw new FormatException($"line {n + 1} repeats a key");
        }
        var trailer = lines[^2].Split('\t');
        if (trailer.Length != 2 || trailer[0] != Trailer
            || !int.TryParse(trailer[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) || count != entries.Count)
            throw new FormatException("the file is cut off");
        return entries;
    }

    private void Load()
    {
        // A temporary file beside the settings is what a crash before the rename leaves: the settings file itself
        // still holds the last whole write.
        TryDelete(FilePath + AtomicFile.TempSuffix);
        if (!File.Exists(FilePath)) return;
        try
        {
            var bytes = File.ReadAllBytes(FilePath);
            var text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            foreach (var (k, e) in Parse(text)) _entries[k] = e;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException
                                   or OverflowException or DecoderFallbackException or ArgumentException)
        {
            _entries.Clear();
            SetAside(ex);
        }
    }

    private void SetAside(Exception reason)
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
                try { File.Move(FilePath, target); }
                catch (IOException) { File.Copy(FilePath, target); }
                SetAsidePath = target;
                _log.LogWarning("Impostazioni illeggibili / unreadable settings ({Reason}); kept as {Target}, starting from defaults",
                    reason.Message, target);
                return;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.LogError("Could not set the unreadable settings file aside: {Error}", ex.Message);
                break;
            }
        }
        // The old file could not be kept anywhere: never write over it.
        _saveBlocked = true;
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
