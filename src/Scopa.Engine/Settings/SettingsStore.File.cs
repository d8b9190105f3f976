using System.Globalization;
using System.Text;
using Microsoft.Extensions.Logging;
using Scopa.Engine.Storage;

namespace Scopa.Engine.Settings;

/// <summary>What a damaged or missing settings file cost when the store was opened.</summary>
/// <param name="Kept">Entries read from the file itself.</param>
/// <param name="FromBackup">Keys the file could not give, taken from the last good copy.</param>
/// <param name="Lost">Keys of damaged lines that the last good copy did not hold either.</param>
/// <param name="SetAsidePath">The copy of the damaged file; null when there was none (a missing file).</param>
public sealed record SettingsRecovery(int Kept, IReadOnlyList<string> FromBackup, IReadOnlyList<string> Lost, string? SetAsidePath);

public sealed partial class SettingsStore
{
    // The file: line 1 "scopa-settings 1"; one line per entry: type letter (i, f, s), tab, key, tab, value, the key
    // and a text value escaped by LineText; the last line "end", tab, the number of entries (LineFile).

    private const string Header = "scopa-settings 1";
    private const int BadKeysLogged = 10;

    private List<string> Serialize()
    {
        var lines = new List<string>(_entries.Count);
        var sb = new StringBuilder(64);
        foreach (var (key, e) in _entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            sb.Clear();
            sb.Append(e.Kind switch { Kind.Int => 'i', Kind.Float => 'f', _ => 's' }).Append('\t');
            LineText.Escape(sb, key);
            sb.Append('\t');
            switch (e.Kind)
            {
                case Kind.Int: sb.Append(e.Int.ToString(CultureInfo.InvariantCulture)); break;
                case Kind.Float: sb.Append(e.Float.ToString("R", CultureInfo.InvariantCulture)); break;
                default: LineText.Escape(sb, e.Text!); break;
            }
            lines.Add(sb.ToString());
        }
        return lines;
    }

    private static bool ParseLine(string line, out KeyValuePair<string, Entry> item)
    {
        item = default;
        var f = line.Split('\t');
        if (f.Length != 3 || f[0].Length != 1) return false;
        if (!LineText.TryUnescape(f[1], out var key) || key.Length == 0) return false;
        Entry e;
        switch (f[0][0])
        {
            case 'i' when int.TryParse(f[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i):
                e = new Entry(Kind.Int, i, 0, null); break;
            case 'f' when float.TryParse(f[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x):
                e = new Entry(Kind.Float, 0, x, null); break;
            case 's' when LineText.TryUnescape(f[2], out var text):
                e = new Entry(Kind.Text, 0, 0, text); break;
            default: return false;
        }
        item = new(key, e);
        return true;
    }

    /// <summary>The key a damaged line was about, when it can still be told.</summary>
    private static string? KeyOf(string badLine)
    {
        var f = badLine.Split('\t');
        return f.Length >= 2 && LineText.TryUnescape(f[1], out var key) && key.Length > 0 ? key : null;
    }

    private void Load()
    {
        var main = _file.Read<KeyValuePair<string, Entry>>(ParseLine);
        foreach (var (key, e) in main.Items)
        {
            // Writes never repeat a key; in a damaged file the first line of a key is the one kept.
            if (!_entries.TryAdd(key, e)) _log.LogWarning("Settings: a repeated line for {Key} is dropped", key);
        }
        SetAsidePath = main.SetAsidePath;
        bool backupThere = _file.HasBackup;
        if (!main.Damaged && (main.Exists || !backupThere))
        {
            // A file from before copies were kept gets its first one now; later ones come with each write.
            if (main.Exists && !backupThere) _file.RefreshBackup();
            return;
        }

        var damagedKeys = new List<string>();
        foreach (var bad in main.BadLines)
        {
            var key = KeyOf(bad);
            if (key is not null && !_entries.ContainsKey(key)) damagedKeys.Add(key);
        }
        var fromBackup = new List<string>();
        if (backupThere)
        {
            // The last good copy first; what it cannot give (it may be damaged too) comes from the one before.
            foreach (var copy in _file.ReadBackups<KeyValuePair<string, Entry>>(ParseLine))
                foreach (var (key, e) in copy.Items)
                    if (_entries.TryAdd(key, e)) fromBackup.Add(key);
        }
        var lost = damagedKeys.Where(k => !_entries.ContainsKey(k)).Distinct(StringComparer.Ordinal).ToList();
        Recovery = new SettingsRecovery(main.Items.Count, fromBackup, lost, SetAsidePath);

        if (main.Exists)
        {
            foreach (var key in damagedKeys.Take(BadKeysLogged))
                _log.LogWarning("Settings: the damaged line of {Key} is dropped{Restored}", key,
                    _entries.ContainsKey(key) ? "; its value comes from the last good copy" : "");
            _log.LogWarning("Impostazioni danneggiate / damaged settings ({Damage}): {Kept} entries kept, {Restored} from the last good copy, {Lost} lost",
                LineFile.Describe(main), main.Items.Count, fromBackup.Count, lost.Count + Math.Max(0, main.BadLineCount - damagedKeys.Count));
        }
        else
        {
            _log.LogWarning("Settings file missing; {Restored} entries restored from the last good copy", fromBackup.Count);
        }
        _notices?.Add(new StorageNotice(StorageNoticeKind.Repaired, DefaultFileName, SetAsidePath, fromBackup, lost));

        // The repaired settings replace the damaged file at once (its bytes are kept aside), so the next start
        // reads a whole file; a file that could not be read is never written over.
        _dirty = true;
        Save();
    }
}
