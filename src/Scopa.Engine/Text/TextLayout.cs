using System.Collections.Frozen;
using System.Globalization;
using System.Text;
using Scopa.Engine.Rendering;

namespace Scopa.Engine.Text;

public enum HorizontalAlign { Left, Center, Right }
public enum VerticalAlign { Top, Middle, Bottom }

/// <summary>A piece of styled text from the rich-text parser.</summary>
public readonly record struct TextSpan(string Text, bool Bold, Color? Color, int Sprite = -1)
{
    public bool IsSprite => Sprite >= 0;
    public bool IsLineBreak => Sprite < 0 && Text == "\n";
}

/// <summary>
/// The rich-text subset of labels: <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#RRGGBB[AA]&gt;</c> or a named colour
/// … <c>&lt;/color&gt;</c>, <c>&lt;sprite=N&gt;</c>, <c>&lt;br&gt;</c>, <c>&lt;noparse&gt;</c>…<c>&lt;/noparse&gt;</c> and line
/// breaks. Anything else that looks like a tag is kept as text.
/// </summary>
public static class RichText
{
    private static readonly FrozenDictionary<string, Color> Named = new Dictionary<string, Color>(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = new(255, 255, 255), ["black"] = new(0, 0, 0), ["red"] = new(255, 0, 0), ["green"] = new(0, 128, 0),
        ["blue"] = new(0, 0, 255), ["yellow"] = new(255, 235, 4), ["orange"] = new(255, 128, 0), ["purple"] = new(160, 32, 240),
        ["grey"] = new(128, 128, 128), ["gray"] = new(128, 128, 128), ["lightblue"] = new(173, 216, 230),
        ["brown"] = new(165, 42, 42), ["cyan"] = new(0, 255, 255), ["magenta"] = new(255, 0, 255), ["gold"] = new(255, 215, 0),
    }.ToFrozenDictionary(StringComparer.OrdinalIgnoreCase);

    private const int MaxTagLength = 48;

    /// <summary>Splits text into styled spans; line breaks become their own "\n" spans.</summary>
    public static List<TextSpan> Parse(string text, bool rich = true)
    {
        var spans = new List<TextSpan>();
        var sb = new StringBuilder();
        int boldDepth = 0;
        var colors = new Stack<Color>();
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new TextSpan(sb.ToString(), boldDepth > 0, colors.Count > 0 ? colors.Peek() : null));
            sb.Clear();
        }
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            if (ch == '\r') continue;
            if (ch == '\n') { Flush(); spans.Add(new TextSpan("\n", false, null)); continue; }
            if (rich && ch == '<')
            {
                // Tags are short: looking no further keeps a text full of '<' linear.
                int close = text.IndexOf('>', i + 1, Math.Min(MaxTagLength, text.Length - i - 1));
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (tag.Equals("noparse", StringComparison.OrdinalIgnoreCase))
                    {
                        // Everything up to </noparse> is plain text (line breaks still break lines).
                        int end = text.IndexOf("</noparse>", close + 1, StringComparison.OrdinalIgnoreCase);
                        int stop = end < 0 ? text.Length : end;
                        for (int k = close + 1; k < stop; k++)
                        {
                            if (text[k] == '\r') continue;
                            if (text[k] == '\n') { Flush(); spans.Add(new TextSpan("\n", false, null)); continue; }
                            sb.Append(text[k]);
                        }
                        i = end < 0 ? text.Length : end + "</noparse>".Length - 1;
                        continue;
                    }
                    if (TryTag(tag, ref boldDepth, colors, spans, Flush)) { i = close; continue; }
                }
            }
            sb.Append(ch);
        }
        Flush();
        return spans;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, ref int boldDepth, Stack<Color> colors, List<TextSpan> spans, Action flush)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase)) { flush(); boldDepth++; return true; }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase)) { flush(); if (boldDepth > 0) boldDepth--; return true; }
        if (tag.Equals("br", StringComparison.OrdinalIgnoreCase) || tag.Equals("br/", StringComparison.OrdinalIgnoreCase))
        { flush(); spans.Add(new TextSpan("\n", false, null)); return true; }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) { flush(); if (colors.Count > 0) colors.Pop(); return true; }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[6..].Trim().Trim('"').Trim('\'');
            Color? c = v.StartsWith('#') ? Color.TryParseHex(v.ToString()) : Named.TryGetValue(v.ToString(), out var nc) ? nc : null;
            if (c is null) return false;
            flush();
            colors.Push(c.Value);
            return true;
        }
        if (tag.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[7..].Trim().Trim('"');
            if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return false;
            flush();
            spans.Add(new TextSpan("", boldDepth > 0, colors.Count > 0 ? colors.Peek() : null, n));
            return true;
        }
        return false;
    }

    /// <summary>
    /// Makes any text (a name or a message another player typed) show exactly as written inside rich text:
    /// every '&lt;' is wrapped in <c>&lt;noparse&gt;</c>, so no tag in it takes effect.
    /// </summary>
    public static string Escape(string text) =>
        string.IsNullOrEmpty(text) || !text.Contains('<') ? text ?? "" : text.Replace("<", "<noparse><</noparse>");

    /// <summary>The text without its tags (what the player reads).</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text)) if (!s.IsSprite) sb.Append(s.Text);
        return sb.ToString();
    }
}

/// <summary>One positioned piece of a laid-out text: a run of glyphs or an inline sprite.</summary>
public readonly record struct PlacedRun(string Text, float X, float Y, float Width, bool Bold, Color? Color, int Sprite = -1);

/// <summary>The result of laying text out in a box: runs relative to the box's top-left corner (x right, y down).</summary>
public sealed class TextLayoutResult
{
    public List<PlacedRun> Runs { get; } = new();
    /// <summary>Width of each line.</summary>
    public List<float> LineWidths { get; } = new();
    public float FontSize { get; init; }
    public float LineHeight { get; init; }
    public float Width { get; internal set; }
    public float Height { get; internal set; }
    public int LineCount => LineWidths.Count;
    /// <summary>True when text was cut and ended with "…".</summary>
    public bool Truncated { get; internal set; }
    /// <summary>True when a single word had to be broken because it was wider than the box.</summary>
    public bool BrokeWord { get; internal set; }
    /// <summary>The plain text of each line (for tests and tools).</summary>
    public List<string> Lines { get; } = new();
}

/// <summary>Lays rich text out: word wrapping, line breaks, inline sprites, alignment.</summary>
public static class TextLayouter
{
    private struct Piece { public string Text; public bool Bold; public Color? Color; public int Sprite; public float Width; }

    /// <summary>Shortens a line so that it and a trailing "…" fit <paramref name="max"/>; returns the new width.</summary>
    private static float Ellipsize(List<Piece> line, ITextMeasurer m, float fontSize, float max)
    {
        const string dots = "…";
        bool bold = line.Count > 0 && line[^1].Bold;
        var color = line.Count > 0 ? line[^1].Color : null;
        float dotsW = m.MeasureWidth(dots, fontSize, bold);
        float width = 0;
        foreach (var p in line) width += p.Width;
        while (line.Count > 0 && width + dotsW > max)
        {
            var last = line[^1];
            if (last.Sprite >= 0 || last.Text.Length <= 1) { width -= last.Width; line.RemoveAt(line.Count - 1); continue; }
            var t = last.Text[..^1].TrimEnd();
            if (t.Length == 0) { width -= last.Width; line.RemoveAt(line.Count - 1); continue; }
            float w = m.MeasureWidth(t, fontSize, last.Bold);
            width += w - last.Width;
            line[^1] = last with { Text = t, Width = w };
        }
        while (line.Count > 0 && line[^1].Sprite < 0 && string.IsNullOrWhiteSpace(line[^1].Text)) { width -= line[^1].Width; line.RemoveAt(line.Count - 1); }
        line.Add(new Piece { Text = dots, Bold = bold, Color = color, Sprite = -1, Width = dotsW });
        return width + dotsW;
    }

    /// <param name="maxWidth">Wrapping width; <see cref="float.PositiveInfinity"/> for no wrapping.</param>
    public static TextLayoutResult Layout(List<TextSpan> spans, ITextMeasurer m, float fontSize, float maxWidth,
        float boxWidth, float boxHeight, HorizontalAlign h, VerticalAlign v, float lineSpacing = 1f, bool ellipsis = false)
    {
        float lineH = m.LineHeight(fontSize) * lineSpacing;
        var result = new TextLayoutResult { FontSize = fontSize, LineHeight = lineH };
        var lines = new List<List<Piece>>();
        var widths = new List<float>();
        var cur = new List<Piece>();
        float x = 0;
        float spriteW = fontSize * 1.1f;

        void EndLine()
        {
            // Trailing spaces do not count toward the line's width.
            while (cur.Count > 0 && cur[^1].Sprite < 0 && string.IsNullOrWhiteSpace(cur[^1].Text)) { x -= cur[^1].Width; cur.RemoveAt(cur.Count - 1); }
            lines.Add(cur);
            widths.Add(MathF.Max(0, x));
            cur = new List<Piece>();
            x = 0;
        }

        // Break spans into words (runs of non-space, possibly across style changes), spaces and line breaks.
        var word = new List<Piece>();
        float wordW = 0;
        void FlushWord()
        {
            if (word.Count == 0) return;
            if (x + wordW > maxWidth + 0.01f && cur.Count > 0) EndLine();
            if (wordW > maxWidth + 0.01f && x == 0)
            {
                // A word wider than the box: break it between characters.
                result.BrokeWord = true;
                foreach (var p in word)
                {
                    if (p.Sprite >= 0) { if (x + p.Width > maxWidth && cur.Count > 0) EndLine(); cur.Add(p); x += p.Width; continue; }
                    int start = 0;
                    while (start < p.Text.Length)
                    {
                        int len = 1;
                        while (start + len < p.Text.Length && x + m.MeasureWidth(p.Text.AsSpan(start, len + 1), fontSize, p.Bold) <= maxWidth) len++;
                        if (x > 0 && x + m.MeasureWidth(p.Text.AsSpan(start, len), fontSize, p.Bold) > maxWidth) { EndLine(); continue; }
                        var t = p.Text.Substring(start, len);
                        float w = m.MeasureWidth(t, fontSize, p.Bold);
                        cur.Add(p with { Text = t, Width = w });
                        x += w;
                        start += len;
                        if (start < p.Text.Length) EndLine();
                    }
                }
            }
            else
            {
                foreach (var p in word) { cur.Add(p); x += p.Width; }
            }
            word.Clear();
            wordW = 0;
        }

        foreach (var s in spans)
        {
            if (s.IsLineBreak) { FlushWord(); EndLine(); continue; }
            if (s.IsSprite)
            {
                var p = new Piece { Text = "", Bold = s.Bold, Color = s.Color, Sprite = s.Sprite, Width = spriteW };
                word.Add(p); wordW += spriteW;
                continue;
            }
            int i = 0;
            var text = s.Text;
            while (i < text.Length)
            {
                bool space = text[i] == ' ' || text[i] == '\t';
                int j = i;
                while (j < text.Length && (text[j] == ' ' || text[j] == '\t') == space) j++;
                var part = text.Substring(i, j - i).Replace('\t', ' ');
                float w = m.MeasureWidth(part, fontSize, s.Bold);
                if (space)
                {
                    FlushWord();
                    if (cur.Count > 0 || lines.Count == 0 || true) { cur.Add(new Piece { Text = part, Bold = s.Bold, Color = s.Color, Sprite = -1, Width = w }); x += w; }
                }
                else
                {
                    word.Add(new Piece { Text = part, Bold = s.Bold, Color = s.Color, Sprite = -1, Width = w });
                    wordW += w;
                }
                i = j;
            }
        }
        FlushWord();
        EndLine();

        if (ellipsis && boxWidth > 0)
        {
            // Lines below the box go; the last line kept, and any line wider than the box, end in "…".
            int fit = Math.Max(1, (int)MathF.Floor((boxHeight + 0.01f) / lineH));
            bool cut = lines.Count > fit && boxHeight > 0;
            if (cut) { lines.RemoveRange(fit, lines.Count - fit); widths.RemoveRange(fit, widths.Count - fit); }
            for (int li = 0; li < lines.Count; li++)
                if (widths[li] > boxWidth + 0.01f || (cut && li == lines.Count - 1))
                {
                    widths[li] = Ellipsize(lines[li], m, fontSize, boxWidth);
                    result.Truncated = true;
                }
        }

        float totalH = lineH * lines.Count;
        float y0 = v switch
        {
            VerticalAlign.Middle => (boxHeight - totalH) / 2,
            VerticalAlign.Bottom => boxHeight - totalH,
            _ => 0,
        };
        float maxLine = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            float lw = widths[li];
            maxLine = MathF.Max(maxLine, lw);
            float lx = h switch
            {
                HorizontalAlign.Center => (boxWidth - lw) / 2,
                HorizontalAlign.Right => boxWidth - lw,
                _ => 0,
            };
            float y = y0 + li * lineH;
            float px = lx;
            var sb = new StringBuilder();
            // Neighbouring pieces of one style become one run (fewer draw commands); spaces join the run before them.
            int open = -1;
            string gap = "";
            float gapW = 0;
            foreach (var p in lines[li])
            {
                bool blank = p.Sprite < 0 && p.Text.Trim().Length == 0;
                if (p.Sprite >= 0) { result.Runs.Add(new PlacedRun(p.Text, px, y, p.Width, p.Bold, p.Color, p.Sprite)); open = -1; }
                else if (blank) { if (open >= 0) { gap += p.Text; gapW += p.Width; } }
                else if (open >= 0 && result.Runs[open] is var r && r.Bold == p.Bold && r.Color == p.Color && MathF.Abs(r.X + r.Width + gapW - px) < 0.01f)
                    result.Runs[open] = r with { Text = r.Text + gap + p.Text, Width = r.Width + gapW + p.Width };
                else { result.Runs.Add(new PlacedRun(p.Text, px, y, p.Width, p.Bold, p.Color)); open = result.Runs.Count - 1; }
                if (!blank) { gap = ""; gapW = 0; }
                sb.Append(p.Text);
                px += p.Width;
            }
            result.LineWidths.Add(lw);
            result.Lines.Add(sb.ToString());
        }
        result.Width = maxLine;
        result.Height = totalH;
        return result;
    }
}

/// <summary>
/// A deterministic measurer for tests: every character is <see cref="CharWidth"/> × font size wide (bold adds
/// <see cref="BoldExtra"/>), a line is 1.2 × font size high.
/// </summary>
public sealed class FixedWidthTextMeasurer(float charWidth = 0.5f, float boldExtra = 0f) : ITextMeasurer
{
    public float CharWidth { get; } = charWidth;
    public float BoldExtra { get; } = boldExtra;
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (CharWidth + (bold ? BoldExtra : 0));
    public float LineHeight(float fontSize) => fontSize * 1.2f;
    public float Ascent(float fontSize) => fontSize * 0.95f;
}
