using System.Text;
using System.Text.RegularExpressions;
using Scopa.Engine.Text;

namespace Scopa.Game.Social;

/// <summary>The table chat's line rules: emoji tags, what the server keeps of a line, and how a bubble shows it.</summary>
public static partial class ChatText
{
    /// <summary>An emoji is added while the line is at most this long.</summary>
    public const int EmojiRoom = 90;
    /// <summary>Longest line typed.</summary>
    public const int MaxLength = 250;

    /// <summary>The line with the emoji tag of <paramref name="index"/> appended, while it is at most 90 characters long.</summary>
    public static string AddEmoji(string line, int index) =>
        line.Length <= EmojiRoom ? line + "<sprite=" + index.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">" : line;

    /// <summary>The line as the server keeps and hands out: '#', '*' and control characters as blanks.</summary>
    public static string AsKept(string line)
    {
        var sb = new StringBuilder(line.Length);
        foreach (char ch in line) sb.Append(ch is '#' or '*' || char.IsControl(ch) ? ' ' : ch);
        return sb.ToString();
    }

    [GeneratedRegex("<sprite=([0-9]{1,2})>")]
    private static partial Regex SpriteTag();

    /// <summary>
    /// Emoji characters the font has no glyph for, and the drawn emoji that stands for each (by tag number): typed
    /// on a keyboard they show as the picture instead of a box.
    /// </summary>
    public static readonly IReadOnlyList<(string Text, int Sprite)> EmojiCharacters =
    [
        ("\U0001F642", 0), ("\U0001F600", 1), ("\U0001F603", 1), ("\U0001F604", 1), ("\U0001F609", 2), ("\U0001F641", 3),
        ("\U0001F61E", 3), ("\U0001F62E", 4), ("\U0001F632", 4), ("\U0001F620", 5), ("\U0001F621", 5), ("\U0001F60E", 6),
        ("\u2764\uFE0F", 7), ("\u2764", 7),
    ];

    /// <summary>
    /// The line as a bubble's rich text: the tags of the emoji there are (0 to <paramref name="emojiCount"/> − 1)
    /// become pictures, and so do the emoji characters of <see cref="EmojiCharacters"/>; every other '&lt;' shows as
    /// typed, so a line cannot colour, bolden or break a bubble.
    /// </summary>
    public static string ForBubble(string line, int emojiCount)
    {
        var sb = new StringBuilder();
        foreach (var (text, sprite) in EmojiCharacters)
            if (sprite < emojiCount && line.Contains(text, StringComparison.Ordinal))
                line = line.Replace(text, "<sprite=" + sprite.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">", StringComparison.Ordinal);
        int at = 0;
        foreach (Match m in SpriteTag().Matches(line))
        {
            if (!int.TryParse(m.Groups[1].Value, out int n) || n >= emojiCount) continue;
            sb.Append(RichText.Escape(line[at..m.Index])).Append("<sprite=").Append(n).Append('>');
            at = m.Index + m.Length;
        }
        sb.Append(RichText.Escape(line[at..]));
        return sb.ToString();
    }
}
