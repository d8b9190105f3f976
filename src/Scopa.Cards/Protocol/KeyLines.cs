using System.Globalization;
using System.Text;

namespace Scopa.Cards.Protocol;

/// <summary>Lines of key=value as the match's answers are written; a line without "=" is passed over.</summary>
internal sealed class KeyLines
{
    readonly List<(string Key, string Value)> items = [];

    public IEnumerable<(string Key, string Value)> All => items;

    public static KeyLines Read(string text)
    {
        var lines = new KeyLines();
        foreach (var raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r');
            int eq = line.IndexOf('=');
            if (eq > 0) lines.items.Add((line[..eq], line[(eq + 1)..]));
        }
        return lines;
    }

    /// <summary>The last value of <paramref name="key"/>; null when there is none.</summary>
    public string? Get(string key)
    {
        string? value = null;
        foreach (var (k, v) in items) if (k == key) value = v;
        return value;
    }
}

/// <summary>Writes lines of key=value.</summary>
internal sealed class KeyLinesWriter
{
    readonly StringBuilder sb = new();

    public KeyLinesWriter Line(string key, string value)
    {
        if (sb.Length > 0) sb.Append('\n');
        sb.Append(key).Append('=').Append(value);
        return this;
    }

    public KeyLinesWriter Line(string key, int value) => Line(key, value.ToString(CultureInfo.InvariantCulture));

    public override string ToString() => sb.ToString();
}
