using System.Collections;
using System.Globalization;
using System.Text;

namespace Scopa.Engine.Web;

/// <summary>
/// Form fields in the order they were added (a name may repeat), for a form POST or a multipart upload. Numbers go
/// as invariant decimal text:
/// <code>new FormFields { { "userid", pushId }, { "punti", 11 } }</code>
/// </summary>
public sealed class FormFields : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    /// <summary>Adds a text field.</summary>
    public void Add(string name, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _fields.Add(new(name, value ?? ""));
    }

    /// <summary>Adds a whole number as decimal text.</summary>
    public void Add(string name, long value) => Add(name, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Adds a number as the shortest invariant decimal text that reads back the same ("0.1").</summary>
    public void Add(string name, float value) => Add(name, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Adds a number as the shortest invariant decimal text that reads back the same ("0.5").</summary>
    public void Add(string name, double value) => Add(name, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Number of fields.</summary>
    public int Count => _fields.Count;

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _fields.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// The body of an application/x-www-form-urlencoded POST: "name=value" pairs joined by '&amp;', in order,
    /// UTF-8 percent-encoded with '+' for a blank, keeping only letters, digits and "*-._" as they are.
    /// </summary>
    public string ToUrlEncoded()
    {
        var sb = new StringBuilder();
        foreach (var (name, value) in _fields)
        {
            if (sb.Length > 0) sb.Append('&');
            Encode(sb, name);
            sb.Append('=');
            Encode(sb, value);
        }
        return sb.ToString();
    }

    /// <summary>
    /// <paramref name="url"/> with these fields as its query: "a/b.php?" + "name=x" stays "a/b.php?name=x", an
    /// address with a query already gets "&amp;name=x", one without gets "?name=x".
    /// </summary>
    public string AppendTo(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string query = ToUrlEncoded();
        if (query.Length == 0) return url;
        if (url.EndsWith('?') || url.EndsWith('&')) return url + query;
        return url + (url.Contains('?') ? "&" : "?") + query;
    }

    /// <summary>
    /// One path segment from outside (a push id in "/images_profile/ID.png") percent-encoded, so it cannot add
    /// segments, a query or a fragment to the address.
    /// </summary>
    public static string PathSegment(string segment) => Uri.EscapeDataString(segment ?? "");

    private static void Encode(StringBuilder sb, string s)
    {
        Span<byte> buffer = stackalloc byte[4];
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '*' or '-' or '.' or '_')
            {
                sb.Append(c);
                continue;
            }
            if (c == ' ') { sb.Append('+'); continue; }
            int length = char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])
                ? Encoding.UTF8.GetBytes(s.AsSpan(i++, 2), buffer)
                : Encoding.UTF8.GetBytes(s.AsSpan(i, 1), buffer);
            for (int b = 0; b < length; b++) sb.Append('%').Append(buffer[b].ToString("X2", CultureInfo.InvariantCulture));
        }
    }
}
