using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;

namespace Scopa.Game.Social;

/// <summary>
/// The conversation files ("messages/" + partner's server id + ".txt") and the unread marks
/// ("messages/to_read.txt": server ids, each followed by ","). Files are named only from ids of the server's form.
/// <para>
/// Every write is a whole file by write-then-rename (<see cref="StoredFile"/>): an entry is added to the bytes on
/// the disk as they are, so nothing already in a file is ever dropped by a write. A file found damaged (bytes that
/// are not text, parts that are not entries, marks that are not ids) is first copied aside whole and the player is
/// told once; then it is repaired to what could be read. A file that could not be read is never written over. A
/// write that fails is told once; what it held stays in memory (shown as if written) and goes to the disk with the
/// next write that succeeds (<see cref="FlushUnwritten"/>).
/// </para>
/// </summary>
public sealed class MessageFiles(AppFolders folders, ILogger? log = null, StorageNotices? notices = null, TimeProvider? time = null)
{
    public const string Folder = "messages";
    public const string MarksFile = "to_read.txt";
    /// <summary>Most of a conversation read for the screen: its last 1 MiB (older entries stay in the file).</summary>
    public const int MaxRead = 1 << 20;

    private readonly ILogger _log = log ?? NullLogger.Instance;
    private static readonly UTF8Encoding Utf8 = new(false);
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    private readonly object _gate = new();
    private readonly Dictionary<string, StoredFile> _stored = [];
    // Per conversation path: what the disk still lacks (entries to add, or the whole text after a clear).
    private readonly Dictionary<string, Unwritten> _unwritten = [];
    // Files whose damage was dealt with in this run (kept aside once, repaired once).
    private readonly HashSet<string> _checked = [];
    // The marks as they should be on the disk, while writing them fails.
    private List<string>? _marksUnwritten;

    private sealed record Unwritten(bool Replace, string Text);

    /// <summary>The conversation file of a partner, or null when the id is not a server id.</summary>
    public string? ConversationPath(string serverId) =>
        PlayerIds.IsServerId(serverId) ? folders.DataPath(Folder, serverId + ".txt") : null;

    public string MarksPath => folders.DataPath(Folder, MarksFile);

    /// <summary>True while something is kept in memory only because the disk refused it.</summary>
    public bool HasUnwritten { get { lock (_gate) return _unwritten.Count > 0 || _marksUnwritten is not null; } }

    /// <summary>
    /// Adds one entry to a partner's conversation; false only when the id is not a server id. When the disk refuses,
    /// the entry is kept in memory (and read back) until a write succeeds.
    /// </summary>
    public bool Append(string serverId, string author, string text)
    {
        if (ConversationPath(serverId) is not { } path) return false;
        string entry = Conversation.Entry(author, text);
        lock (_gate)
        {
            _unwritten[path] = _unwritten.TryGetValue(path, out var u) ? u with { Text = u.Text + entry } : new Unwritten(false, entry);
            FlushConversation(path);
        }
        return true;
    }

    /// <summary>
    /// The text of a partner's conversation ("" when there is none), with what is not on the disk yet; null when the
    /// file could not be read (nothing kept in memory either).
    /// </summary>
    public string? ReadConversation(string serverId)
    {
        if (ConversationPath(serverId) is not { } path) return "";
        lock (_gate)
        {
            FlushConversation(path);
            string? text = ReadTail(path, out bool damaged);
            if (damaged && _checked.Add(path))
            {
                Repair(path);
                text = ReadTail(path, out _);
            }
            if (!_unwritten.TryGetValue(path, out var u)) return text;
            return u.Replace ? u.Text : (text ?? "") + u.Text;
        }
    }

    /// <summary>True when everything of the partner's conversation is on the disk (nothing waits in memory).</summary>
    public bool IsWritten(string serverId)
    {
        if (ConversationPath(serverId) is not { } p) return false;
        lock (_gate) return !_unwritten.ContainsKey(p);
    }

    /// <summary>Whether a conversation file exists for the partner (or one waits to be written).</summary>
    public bool HasConversation(string serverId)
    {
        if (ConversationPath(serverId) is not { } p) return false;
        lock (_gate) return File.Exists(p) || _unwritten.ContainsKey(p);
    }

    /// <summary>Empties a partner's conversation (the clear button); the view is empty even if the disk refused.</summary>
    public bool Clear(string serverId)
    {
        if (ConversationPath(serverId) is not { } path) return false;
        lock (_gate)
        {
            _unwritten[path] = new Unwritten(true, "");
            return FlushConversation(path);
        }
    }

    /// <summary>Adds one unread mark of a sender.</summary>
    public bool AddMark(string serverId)
    {
        if (!PlayerIds.IsServerId(serverId)) return false;
        lock (_gate)
        {
            var marks = new List<string>(CurrentMarks()) { serverId };
            WriteMarks(marks);
        }
        return true;
    }

    /// <summary>The unread marks, in order (marks that are not server ids are left out).</summary>
    public List<string> Marks()
    {
        lock (_gate) return [.. CurrentMarks()];
    }

    /// <summary>Unread marks by sender.</summary>
    public Dictionary<string, int> MarkCounts()
    {
        var counts = new Dictionary<string, int>();
        foreach (var m in Marks()) counts[m] = counts.GetValueOrDefault(m) + 1;
        return counts;
    }

    /// <summary>Removes every mark equal to <paramref name="serverId"/> (never one inside a longer id).</summary>
    public void RemoveMarks(string serverId)
    {
        lock (_gate)
        {
            var marks = CurrentMarks();
            if (!marks.Contains(serverId)) return;
            WriteMarks(marks.Where(m => m != serverId).ToList());
        }
    }

    /// <summary>Writes what the disk refused before; true when nothing waits any more.</summary>
    public bool FlushUnwritten()
    {
        lock (_gate)
        {
            foreach (var path in _unwritten.Keys.ToArray()) FlushConversation(path);
            if (_marksUnwritten is { } marks) WriteMarks(marks);
            return _unwritten.Count == 0 && _marksUnwritten is null;
        }
    }

    private StoredFile Stored(string path)
    {
        if (!_stored.TryGetValue(path, out var s)) _stored[path] = s = new StoredFile(path, _log, notices, time);
        return s;
    }

    /// <summary>Puts what a conversation still lacks on the disk; true when it is all there.</summary>
    private bool FlushConversation(string path)
    {
        if (!_unwritten.TryGetValue(path, out var u)) return true;
        var stored = Stored(path);
        byte[] data;
        if (u.Replace) data = Utf8.GetBytes(u.Text);
        else
        {
            if (ReadAll(path, stored) is not { } onDisk) return false;
            data = [.. onDisk, .. Utf8.GetBytes(u.Text)];
        }
        if (!stored.TryWrite(data)) return false;
        _unwritten.Remove(path);
        return true;
    }

    /// <summary>The whole file (empty when there is none); null when it could not be read, and then it is not written.</summary>
    private byte[]? ReadAll(string path, StoredFile stored)
    {
        try { return File.Exists(path) ? File.ReadAllBytes(path) : []; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("{File} not read: {Error}", Path.GetFileName(path), e.Message);
            stored.BlockWrites($"{Path.GetFileName(path)} could not be read");
            return null;
        }
    }

    /// <summary>
    /// The conversation's last <see cref="MaxRead"/> bytes as text, from the first whole entry when the file is
    /// longer; "" when there is no file, null when it could not be read. Damage: bytes that are not UTF-8 or parts
    /// that are not entries.
    /// </summary>
    private string? ReadTail(string path, out bool damaged)
    {
        damaged = false;
        byte[] bytes;
        long start;
        try
        {
            if (!File.Exists(path)) return "";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            start = Math.Max(0, stream.Length - MaxRead);
            stream.Position = start;
            bytes = new byte[stream.Length - start];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("conversation {File} not read: {Error}", Path.GetFileName(path), e.Message);
            return null;
        }
        var span = bytes.AsSpan();
        // A cut in the middle of an entry (or of a character): start at the first whole one. '#' is never a part
        // of a longer UTF-8 sequence, so the byte search is safe.
        if (start > 0) span = span.IndexOf("##"u8) is int first and >= 0 ? span[first..] : [];
        string text;
        try { text = StrictUtf8.GetString(span); }
        catch (DecoderFallbackException)
        {
            damaged = true;
            text = Utf8.GetString(span);
        }
        Conversation.Parse(text, out int skipped);
        damaged |= skipped > 0;
        return text;
    }

    /// <summary>Keeps a damaged conversation aside whole, then writes back every entry that parses, exactly.</summary>
    private void Repair(string path)
    {
        var stored = Stored(path);
        if (ReadAll(path, stored) is not { } bytes) return;
        string text = Utf8.GetString(bytes);
        if (stored.KeepAside("parts that are not entries") is not { } aside) return;
        notices?.Add(new StorageNotice(StorageNoticeKind.Repaired, stored.Name, aside));
        stored.TryWrite(Utf8.GetBytes(Conversation.WholeEntries(text)));
    }

    /// <summary>The marks: those waiting in memory, else the file's (repaired once when it holds anything else).</summary>
    private List<string> CurrentMarks()
    {
        if (_marksUnwritten is { } waiting) return waiting;
        string path = MarksPath;
        var stored = Stored(path);
        string text;
        try
        {
            if (!File.Exists(path)) return [];
            byte[] bytes = File.ReadAllBytes(path);
            text = Utf8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("unread marks not read: {Error}", e.Message);
            stored.BlockWrites($"{MarksFile} could not be read");
            return [];
        }
        var marks = new List<string>();
        bool damaged = false;
        foreach (var piece in text.Split(','))
        {
            if (PlayerIds.IsServerId(piece)) marks.Add(piece);
            else if (piece.Length > 0) damaged = true;
        }
        if (damaged && _checked.Add(path) && stored.KeepAside("pieces that are not marks") is { } aside)
        {
            notices?.Add(new StorageNotice(StorageNoticeKind.Repaired, stored.Name, aside));
            WriteMarks(marks);
        }
        return marks;
    }

    private void WriteMarks(List<string> marks)
    {
        var sb = new StringBuilder();
        foreach (var m in marks) sb.Append(m).Append(',');
        _marksUnwritten = Stored(MarksPath).TryWrite(Utf8.GetBytes(sb.ToString())) ? null : marks;
    }
}
