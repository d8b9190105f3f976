using System.Text;

namespace Scopa.Game.Social;

/// <summary>One entry of a conversation: who wrote it and what.</summary>
public readonly record struct ConversationEntry(string Author, string Text);

/// <summary>
/// The text form of a conversation file: entries "##" author ":" line break text, appended one after the other.
/// Names and texts from outside (a partner's name, a message) are made safe before they are written, so no
/// entry can start or end another: a name loses its line breaks, '#' and ':' (the registration filters never let
/// them in), and a "##" inside a text is broken by an invisible separator. Reading takes every entry it can and
/// skips what does not parse.
/// </summary>
public static class Conversation
{
    public const string EntryMark = "##";
    /// <summary>Longest text kept from one message; a longer one is cut.</summary>
    public const int MaxText = 2000;
    public const int MaxName = 40;

    // U+2060 WORD JOINER: invisible, and keeps two '#' of a message apart on the disk.
    private const char Joiner = '\u2060';

    /// <summary>The entry for <paramref name="author"/>'s <paramref name="text"/>, both made safe.</summary>
    public static string Entry(string author, string text) =>
        EntryMark + SafeName(author) + ":\n" + SafeText(text);

    /// <summary>A name as it may stand in an entry: no line breaks, '#', ':' or control characters; trimmed.</summary>
    public static string SafeName(string? name)
    {
        var sb = new StringBuilder();
        foreach (char c in name ?? "")
        {
            if (c is '#' or ':' || char.IsControl(c)) continue;
            sb.Append(c);
            if (sb.Length >= MaxName) break;
        }
        return sb.ToString().Trim();
    }

    /// <summary>
    /// A text as it may stand in an entry: line breaks kept as "\n", other control characters as blanks, every
    /// "##" broken by an invisible joiner, and at most <see cref="MaxText"/> characters.
    /// </summary>
    public static string SafeText(string? text)
    {
        string t = (text ?? "").Replace("\r\n", "\n").Replace('\r', '\n');
        if (t.Length > MaxText) t = t[..MaxText];
        var sb = new StringBuilder(t.Length + 4);
        foreach (char c in t)
        {
            if (c == '#' && sb.Length > 0 && sb[^1] == '#') sb.Append(Joiner);
            sb.Append(c == '\n' || !char.IsControl(c) ? c : ' ');
        }
        // A text ending in '#' would make the next entry's "##" three long.
        if (sb.Length > 0 && sb[^1] == '#') sb.Append(Joiner);
        return sb.ToString();
    }

    /// <summary>
    /// The entries of a file's text, in order: split at "##"; the author is the text before the first ':' and the
    /// message the rest, trimmed of blanks and line breaks. A part with no ':' or no author is damage and skipped.
    /// </summary>
    public static List<ConversationEntry> Parse(string? text) => Parse(text, out _);

    /// <summary><see cref="Parse(string?)"/>, also counting the parts that were skipped as damage.</summary>
    public static List<ConversationEntry> Parse(string? text, out int skipped)
    {
        var entries = new List<ConversationEntry>();
        skipped = 0;
        if (string.IsNullOrEmpty(text)) return entries;
        foreach (var part in text.Split(EntryMark, StringSplitOptions.RemoveEmptyEntries))
        {
            if (TryParsePart(part, out var entry)) entries.Add(entry);
            else skipped++;
        }
        return entries;
    }

    /// <summary>
    /// The text with every part that does not parse left out, the others exactly as they were (each behind its
    /// "##"): what a damaged file is repaired to once its bytes are kept aside.
    /// </summary>
    public static string WholeEntries(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var part in text.Split(EntryMark, StringSplitOptions.RemoveEmptyEntries))
            if (TryParsePart(part, out _)) sb.Append(EntryMark).Append(part);
        return sb.ToString();
    }

    private static bool TryParsePart(string part, out ConversationEntry entry)
    {
        entry = default;
        int colon = part.IndexOf(':');
        if (colon <= 0) return false;
        string author = part[..colon];
        if (author.Contains('\n') || author.Contains('\uFFFD')) return false;
        string message = part[(colon + 1)..].Trim(' ', '\t', '\r', '\n').Replace(Joiner.ToString(), "");
        entry = new ConversationEntry(author, message);
        return true;
    }
}
