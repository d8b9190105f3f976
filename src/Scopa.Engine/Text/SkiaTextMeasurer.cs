using Scopa.Engine.Rendering;
using SkiaSharp;

namespace Scopa.Engine.Text;

/// <summary>
/// Text metrics from TrueType fonts through SkiaSharp; the desktop backend draws with the same font files, so the
/// window and headless layout agree. Thread-safe.
/// </summary>
public sealed class SkiaTextMeasurer : ITextMeasurer, IDisposable
{
    private readonly SKTypeface _regular, _bold;
    private readonly SKFont _font;
    private readonly object _lock = new();

    /// <summary>Loads the regular and bold faces from TTF files.</summary>
    public SkiaTextMeasurer(string regularTtf, string boldTtf)
    {
        _regular = SKTypeface.FromFile(regularTtf) ?? throw new FileNotFoundException("font not readable", regularTtf);
        _bold = SKTypeface.FromFile(boldTtf) ?? throw new FileNotFoundException("font not readable", boldTtf);
        _font = new SKFont(_regular, 16) { Subpixel = true, LinearMetrics = true, Hinting = SKFontHinting.None };
        RegularPath = regularTtf;
        BoldPath = boldTtf;
    }

    public string RegularPath { get; }
    public string BoldPath { get; }

    /// <summary>
    /// Finds the shipped fonts (assets/fonts/NotoSans-Regular.ttf and -Bold.ttf) next to the app or in the source
    /// tree above <paramref name="start"/>; null when they are not found.
    /// </summary>
    public static SkiaTextMeasurer? TryLoadShipped(string? start = null)
    {
        foreach (var dir in Candidates(start ?? AppContext.BaseDirectory))
        {
            var r = System.IO.Path.Combine(dir, "NotoSans-Regular.ttf");
            var b = System.IO.Path.Combine(dir, "NotoSans-Bold.ttf");
            if (File.Exists(r) && File.Exists(b)) return new SkiaTextMeasurer(r, b);
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string start)
    {
        var d = new DirectoryInfo(start);
        for (; d is not null; d = d.Parent)
        {
            yield return System.IO.Path.Combine(d.FullName, "assets", "fonts");
            yield return System.IO.Path.Combine(d.FullName, "src", "Scopa.Game", "assets", "fonts");
        }
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty) return 0;
        lock (_lock)
        {
            _font.Typeface = bold ? _bold : _regular;
            _font.Size = fontSize;
            return _font.MeasureText(text);
        }
    }

    /// <summary>True when the font has a glyph for the code point (false means it would draw a missing-glyph box).</summary>
    public bool HasGlyph(int codepoint, bool bold = false)
    {
        lock (_lock) return (bold ? _bold : _regular).GetGlyph(codepoint) != 0;
    }

    public float LineHeight(float fontSize)
    {
        lock (_lock)
        {
            _font.Typeface = _regular;
            _font.Size = fontSize;
            var m = _font.Metrics;
            return -m.Ascent + m.Descent + m.Leading;
        }
    }

    public float Ascent(float fontSize)
    {
        lock (_lock)
        {
            _font.Typeface = _regular;
            _font.Size = fontSize;
            return -_font.Metrics.Ascent;
        }
    }

    public void Dispose()
    {
        _font.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }
}
