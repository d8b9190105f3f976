using System.Globalization;
using System.Text;

namespace Scopa.Engine.Storage;

/// <summary>
/// Any text as one field of a line: the escapes \\ \n \r \t, and \uXXXX for other control characters and unpaired
/// surrogates, so the escaped text holds no line break and no tab and every unicode text round-trips.
/// </summary>
public static class LineText
{
    /// <summary>The escaped form of <paramref name="s"/>.</summary>
    public static string Escape(string s)
    {
        var sb = new StringBuilder(s.Length + 8);
        Escape(sb, s);
        return sb.ToString();
    }

    /// <summary>Appends the escaped form of <paramref name="s"/> to <paramref name="sb"/>.</summary>
    public static void Escape(StringBuilder sb, string s)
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

    /// <summary>The text an escaped field stands for; false when the field is not a whole escaped text.</summary>
    public static bool TryUnescape(string s, out string text)
    {
        text = s;
        int slash = s.IndexOf('\\');
        if (slash < 0) return true;
        var sb = new StringBuilder(s.Length);
        sb.Append(s, 0, slash);
        for (int i = slash; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { sb.Append(c); continue; }
            if (++i >= s.Length) return false;
            switch (s[i])
            {
                case '\\': sb.Append('\\'); break;
                case 'n': sb.Append('\n'); break;
                case 'r': sb.Append('\r'); break;
                case 't': sb.Append('\t'); break;
                case 'u':
                    if (i + 4 >= s.Length) return false;
                    if (!int.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int code))
                        return false;
                    sb.Append((char)code);
                    i += 4;
                    break;
                default: return false;
            }
        }
        text = sb.ToString();
        return true;
    }
}
