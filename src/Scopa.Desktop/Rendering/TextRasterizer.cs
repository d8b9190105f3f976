using SkiaSharp;
using Scopa.Engine.Rendering;

namespace Scopa.Desktop.Rendering;

/// <summary>A rasterised text run: premultiplied white RGBA (coverage in every channel), tinted when drawn.</summary>
internal sealed class TextBitmap
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    public required byte[] Pixels { get; init; }
    /// <summary>Where the bitmap's top-left corner lies from the top-left of the run's line box (may be negative).</summary>
    public required int OffsetX { get; init; }
    public required int OffsetY { get; init; }
    /// <summary>Advance width of the run as laid out.</summary>
    public required float Advance { get; init; }
}

/// <summary>
/// Draws text runs with the shipped font through Skia, with the same font settings as the text measurer that
/// layout uses, so a run fills exactly the width layout gave it. The baseline sits at the measurer's ascent below
/// the top of the line box.
/// </summary>
internal sealed class TextRasterizer : IDisposable
{
    private readonly SKTypeface _regular;
    private readonly SKTypeface _bold;
    private readonly ITextMeasurer _measurer;
    private readonly SKFont _font = new();
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };

    /// <summary>Largest side of a run's bitmap, well within what any GPU takes as a texture.</summary>
    public const int MaxBitmapSide = 8192;

    public TextRasterizer(SKTypeface regular, SKTypeface bold, ITextMeasurer measurer)
    {
        _regular = regular;
        _bold = bold;
        _measurer = measurer;
        TextFont.Configure(_font);
    }

    public TextBitmap Rasterize(string text, float fontSize, bool bold)
    {
        _font.Typeface = bold ? _bold : _regular;
        _font.Size = fontSize;
        float advance = _measurer.MeasureWidth(text, fontSize, bold);
        float lineHeight = _measurer.LineHeight(fontSize);
        float ascent = _measurer.Ascent(fontSize);
        // Room for glyphs that reach past their advance or line box (italic overhangs, accents on capitals).
        int pad = (int)MathF.Ceiling(fontSize * 0.3f) + 1;
        // A run wider than any texture may be is cut at that width (layout wraps long texts long before).
        int w = Math.Clamp((int)MathF.Ceiling(advance) + 2 * pad, 1, MaxBitmapSide);
        int h = Math.Clamp((int)MathF.Ceiling(lineHeight) + 2 * pad, 1, MaxBitmapSide);

        var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
        var coverage = new byte[w * h];
        unsafe
        {
            fixed (byte* p = coverage)
            {
                using var surface = SKSurface.Create(info, (nint)p, w);
                surface.Canvas.DrawText(text, pad, pad + ascent, SKTextAlign.Left, _font, _paint);
                surface.Canvas.Flush();
            }
        }
        // Keep only the inked pixels and a one-pixel clear rim (for filtering when the run is turned): blank
        // pixels cost as much to draw as inked ones.
        int x0 = w, y0 = h, x1 = -1, y1 = -1;
        for (int y = 0; y < h; y++)
        {
            int row = y * w;
            for (int x = 0; x < w; x++)
            {
                if (coverage[row + x] == 0) continue;
                if (x < x0) x0 = x;
                if (x > x1) x1 = x;
                if (y < y0) y0 = y;
                y1 = y;
            }
        }
        if (x1 < 0)
            return new TextBitmap { Width = 1, Height = 1, Pixels = new byte[4], OffsetX = 0, OffsetY = 0, Advance = advance };
        x0 = Math.Max(0, x0 - 1); y0 = Math.Max(0, y0 - 1);
        x1 = Math.Min(w - 1, x1 + 1); y1 = Math.Min(h - 1, y1 + 1);
        int cw = x1 - x0 + 1, ch = y1 - y0 + 1;
        var rgba = new byte[cw * ch * 4];
        for (int y = 0; y < ch; y++)
        for (int x = 0; x < cw; x++)
        {
            byte a = coverage[(y + y0) * w + x + x0];
            int j = (y * cw + x) * 4;
            rgba[j] = rgba[j + 1] = rgba[j + 2] = rgba[j + 3] = a;
        }
        return new TextBitmap { Width = cw, Height = ch, Pixels = rgba, OffsetX = x0 - pad, OffsetY = y0 - pad, Advance = advance };
    }

    public void Dispose()
    {
        _font.Dispose();
        _paint.Dispose();
    }
}

/// <summary>The font settings shared by measuring and drawing.</summary>
internal static class TextFont
{
    public static void Configure(SKFont font)
    {
        font.Edging = SKFontEdging.Antialias;
        font.Subpixel = true;
        font.Hinting = SKFontHinting.None;
        font.LinearMetrics = true;
    }
}

/// <summary>
/// Text metrics over the shipped font with Skia, set up exactly as <see cref="TextRasterizer"/> draws. Used when the
/// engine offers no measurer of its own.
/// </summary>
internal sealed class SkiaFontMeasurer : ITextMeasurer, IDisposable
{
    private readonly SKFont _regular;
    private readonly SKFont _bold;

    public SkiaFontMeasurer(SKTypeface regular, SKTypeface bold)
    {
        _regular = new SKFont(regular);
        _bold = new SKFont(bold);
        TextFont.Configure(_regular);
        TextFont.Configure(_bold);
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var f = bold ? _bold : _regular;
        f.Size = fontSize;
        return f.MeasureText(text);
    }

    public float LineHeight(float fontSize)
    {
        _regular.Size = fontSize;
        var m = _regular.Metrics;
        return m.Descent - m.Ascent + m.Leading;
    }

    public float Ascent(float fontSize)
    {
        _regular.Size = fontSize;
        return -_regular.Metrics.Ascent;
    }

    public void Dispose()
    {
        _regular.Dispose();
        _bold.Dispose();
    }
}

/// <summary>Finds the shipped font files beside the program or in the source tree.</summary>
internal static class FontFiles
{
    public const string Regular = "NotoSans-Regular.ttf";
    public const string Bold = "NotoSans-Bold.ttf";

    /// <summary>Full path of a font file; throws when it is nowhere to be found.</summary>
    public static string Find(string fileName)
    {
        foreach (var dir in Candidates())
        {
            var path = Path.Combine(dir, fileName);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"font {fileName} not found beside the program or in src/Scopa.Game/assets/fonts");
    }

    private static IEnumerable<string> Candidates()
    {
        var baseDir = AppContext.BaseDirectory;
        yield return Path.Combine(baseDir, "assets", "fonts");
        for (var d = new DirectoryInfo(baseDir); d is not null; d = d.Parent)
            yield return Path.Combine(d.FullName, "src", "Scopa.Game", "assets", "fonts");
    }
}
