using System.Text;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Abstractions;
using Scopa.Engine.Storage;

namespace Scopa.Game.Social;

/// <summary>
/// The conversation files ("messages/" + partner's server id + ".txt") and the unread marks
/// ("messages/to_read.txt": server ids, each followed by ","). Files are named only from ids of the server's
/// form; a write error is logged as "File Write Error" with its message and the screen goes on. A file is only
/// ever appended to, except that the clear button empties a conversation and reading a conversation through
/// removes its marks; a marks file holding anything that is not a mark is first kept aside, whole, beside it.
/// </summary>
public sealed class MessageFiles(AppFolders folders, ILogger? log = null)
{
    public const string Folder = "messages";
    public const string MarksFile = "to_read.txt";
    /// <summary>Most of a conversation read: its last 1 MiB (older entries stay in the file).</summary>
    public const int MaxRead = 1 << 20;

    private readonly ILogger _log = log ?? NullLogger.Instance;
    private static readonly UTF8Encoding Utf8 = new(false);

    /// <summary>The conversation file of a partner, or null when the id is not a server id.</summary>
    public string? ConversationPath(string serverId) =>
        PlayerIds.IsServerId(serverId) ? folders.DataPath(Folder, serverId + ".txt") : null;

    public string MarksPath => folders.DataPath(Folder, MarksFile);

    /// <summary>Appends one entry to a partner's conversation; false when the id is not a server id or the disk refused.</summary>
    public bool Append(string serverId, string author, string text) =>
        ConversationPath(serverId) is { } path && AppendText(path, Conversation.Entry(author, text));

    /// <summary>The text of a partner's conversation ("" when there is none); null when it could not be read.</summary>
    public string? ReadConversation(string serverId)
    {
        if (ConversationPath(serverId) is not { } path) return "";
        try
        {
            if (!File.Exists(path)) return "";
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            long start = Math.Max(0, stream.Length - MaxRead);
            stream.Position = start;
            var bytes = new byte[stream.Length - start];
            stream.ReadExactly(bytes);
            string text = Utf8.GetString(bytes);
            // A cut in the middle of an entry: start at the first whole one.
            if (start > 0 && text.IndexOf(Conversation.EntryMark, StringComparison.Ordinal) is int first and >= 0) text = text[first..];
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("conversation {Id} not read: {Error}", serverId, e.Message);
            return null;
        }
    }

    /// <summary>Whether a conversation file exists for the partner.</summary>
    public bool HasConversation(string serverId) => ConversationPath(serverId) is { } p && File.Exists(p);

    /// <summary>Empties a partner's conversation (the clear button).</summary>
    public bool Clear(string serverId)
    {
        if (ConversationPath(serverId) is not { } path) return false;
        try
        {
            AtomicFile.WriteAllText(path, "");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("File Write Error\n{Error}", e.Message);
            return false;
        }
    }

    /// <summary>Adds one unread mark of a sender.</summary>
    public bool AddMark(string serverId) => PlayerIds.IsServerId(serverId) && AppendText(MarksPath, serverId + ",");

    /// <summary>The unread marks, in order (marks that are not server ids are left out).</summary>
    public List<string> Marks()
    {
        var (marks, _) = ReadMarks();
        return marks ?? [];
    }

    /// <summary>Unread marks by sender.</summary>
    public Dictionary<string, int> MarkCounts()
    {
        var counts = new Dictionary<string, int>();
        foreach (var m in Marks()) counts[m] = counts.GetValueOrDefault(m) + 1;
        return counts;
    }

    /// <summary>
    /// Removes every mark equal to <paramref name="serverId"/> (never one inside a longer id). No file, no
    /// change; an unreadable file is left as it is.
    /// </summary>
    public void RemoveMarks(string serverId)
    {
        var (marks, damaged) = ReadMarks();
        if (marks is null || (!damaged && !marks.Contains(serverId))) return;
        string path = MarksPath;
        try
        {
            if (damaged) File.Copy(path, path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", System.Globalization.CultureInfo.InvariantCulture), overwrite: false);
            var sb = new StringBuilder();
            foreach (var m in marks)
                if (m != serverId) sb.Append(m).Append(',');
            AtomicFile.WriteAllText(path, sb.ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("File Write Error\n{Error}", e.Message);
        }
    }

    /// <summary>The marks that parse, and whether anything else was in the file; null marks when it could not be read.</summary>
    private (List<string>? Marks, bool Damaged) ReadMarks()
    {
        string text;
        try
        {
            if (!File.Exists(MarksPath)) return (null, false);
            text = File.ReadAllText(MarksPath, Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogWarning("unread marks not read: {Error}", e.Message);
            return (null, false);
        }
        var marks = new List<string>();
        bool damaged = false;
        foreach (var piece in text.Split(','))
        {
            if (PlayerIds.IsServerId(piece)) marks.Add(piece);
            else if (piece.Length > 0) damaged = true;
        }
        return (marks, damaged);
    }

    private bool AppendText(string path, string text)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            stream.Write(Utf8.GetBytes(text));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.LogError("File Write Error\n{Error}", e.Message);
            return false;
        }
    }
}
