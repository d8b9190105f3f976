/*
 * Checks that text is drawn where layout measured it, using the font files that FontFiles finds.
 * xUnit creates a new TextTests for each case, so typefaces, measurer and rasterizer are not
 * shared, and Dispose releases them afterwards. Several tests scan the fourth byte of the
 * rasterizer's pixels for ink and compare the inked columns or rows with the measurer's advance
 * and baseline.
 */
using Scopa.Desktop.Rendering;
using SkiaSharp;

namespace Scopa.Desktop.Tests;

public sealed class TextTests : IDisposable
{
    private readonly SKTypeface _regular = SKTypeface.FromFile(FontFiles.Find(FontFiles.Regular));
    private readonly SKTypeface _bold = SKTypeface.FromFile(FontFiles.Find(FontFiles.Bold));
    private readonly SkiaFontMeasurer _measurer;
    private readonly TextRasterizer _rasterizer;

    public TextTests()
    {
        _measurer = new SkiaFontMeasurer(_regular, _bold);
        _rasterizer = new TextRasterizer(_regular, _bold, _measurer);
    }

    /// <summary>
    /// Runs against the order of creation: the rasterizer was given the measurer, and both were
    /// given the typefaces, so the users go before what they use.
    /// </summary>
    public void Dispose()
    {
        _rasterizer.Dispose();
        _measurer.Dispose();
        _regular.Dispose();
        _bold.Dispose();
    }

    /// <summary>Every letter with a mark that English, Italian, Spanish and Portuguese texts use, and their punctuation.</summary>
    private const string Accented = "àèéìíîòóùúÀÈÉÌÍÎÒÓÙÚñÑüÜ¿¡áâãçêõôÁÂÃÇÊÕÔºª«»€–—’“”…";

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheShippedFontHasEveryAccentedLetterOfTheFourLanguages(bool bold)
    {
        var tf = bold ? _bold : _regular;
        var glyphs = tf.GetGlyphs(Accented);
        // Glyph 0 means the font lacks the character. The indexes line up because each character
        // in Accented is a single UTF-16 unit.
        var missing = Accented.Where((_, i) => glyphs[i] == 0).ToArray();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Scopa", 18f, false)]
    [InlineData("Perché sì, è già là", 24f, true)]
    [InlineData("¿Dónde están? Não é só", 14f, false)]
    public void ARunIsDrawnWithinTheWidthLayoutMeasured(string text, float size, bool bold)
    {
        var bmp = _rasterizer.Rasterize(text, size, bold);
        Assert.Equal(_measurer.MeasureWidth(text, size, bold), bmp.Advance);
        // Find the inked columns: they start at the pen position and end near the measured advance.
        int first = -1, last = -1;
        // OffsetX places the bitmap's left edge relative to the pen, so its negative is the pen's
        // column: an offset of -1 puts the pen in column 1.
        int penX = -bmp.OffsetX;
        // Columns form the outer loop so that the break can leave a column at its first inked
        // pixel. Alpha of 40 or less is taken for a faint edge and not for ink.
        for (int x = 0; x < bmp.Width; x++)
        for (int y = 0; y < bmp.Height; y++)
            if (bmp.Pixels[(y * bmp.Width + x) * 4 + 3] > 40)
            {
                if (first < 0) first = x;
                last = x;
                break;
            }
        // At size 18 the ink may start from 1 pixel before the pen to 3.6 after it, and must end
        // between 5.4 before the advance and 1 past it.
        Assert.InRange(first, penX - 1, penX + size * 0.2f);
        Assert.InRange(last, penX + bmp.Advance - size * 0.3f, penX + bmp.Advance + 1);
    }

    [Fact]
    public void GlyphsSitOnTheMeasuredBaselineAndAccentsStayInside()
    {
        const float size = 32f;
        var bmp = _rasterizer.Rasterize("ÀÉÎ", size, true);
        // Ascent counts down from the top of the line and OffsetY places the bitmap's top against
        // that line, so this is the baseline's row within the bitmap.
        float baseline = -bmp.OffsetY + _measurer.Ascent(size);
        // Both start beyond the opposite end, so the first inked pixel replaces them.
        int top = bmp.Height, bottom = -1;
        for (int y = 0; y < bmp.Height; y++)
        for (int x = 0; x < bmp.Width; x++)
            if (bmp.Pixels[(y * bmp.Width + x) * 4 + 3] > 40)
            {
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y);
            }
        Assert.InRange(bottom, baseline - 2, baseline + 1);   // capitals end on the baseline
        Assert.Equal(1, top);   // cropped to the ink, with a one-pixel clear rim
        Assert.Equal(bmp.Height - 2, bottom);
        // At size 32 the ink must reach more than 24 pixels above the baseline.
        Assert.True(top < baseline - size * 0.75f, "no accent was drawn above the capitals");
    }

    [Fact]
    public void AnEndlessRunIsCutToATextureTheGpuTakes()
    {
        var bmp = _rasterizer.Rasterize(new string('m', 5000), 24, false);
        Assert.True(bmp.Width <= TextRasterizer.MaxBitmapSide);
        Assert.True(bmp.Advance > TextRasterizer.MaxBitmapSide);   // layout still gets the true width
    }

    [Fact]
    public void BlankRunsMakeAnEmptyBitmap()
    {
        var bmp = _rasterizer.Rasterize("   ", 20, false);
        // A blank run still gets one clear pixel, so its bitmap never has a side of zero, and its
        // advance keeps the space in the line.
        Assert.Equal((1, 1), (bmp.Width, bmp.Height));
        Assert.All(bmp.Pixels, b => Assert.Equal(0, b));
        Assert.True(bmp.Advance > 0);
    }

    [Fact]
    public void PixelsArePremultipliedWhite()
    {
        var bmp = _rasterizer.Rasterize("è", 20, false);
        // In premultiplied white each colour byte equals the alpha byte; red and blue are compared
        // here.
        for (int i = 0; i < bmp.Pixels.Length; i += 4)
        {
            Assert.Equal(bmp.Pixels[i + 3], bmp.Pixels[i]);
            Assert.Equal(bmp.Pixels[i + 3], bmp.Pixels[i + 2]);
        }
        // Without this an empty bitmap would pass, since zeros are equal too.
        Assert.Contains(bmp.Pixels, b => b == 255);
    }

    [Theory]
    [InlineData("Scopa", 14f, false)]
    [InlineData("Perché sì, è già là", 23.5f, true)]
    [InlineData("¿Dónde están? Não é só — «ok»", 36f, false)]
    [InlineData("iiiiiiiiiiiiiiiiiiiiiiiiiiiiii", 17.25f, false)]
    public void OurMeasurerAgreesWithTheEnginesExactly(string text, float size, bool bold)
    {
        // The engine's measurer loads the fonts itself from their paths. The results are compared
        // without any tolerance, as even a small difference would draw text at another width than
        // layout planned.
        using var engine = new Scopa.Engine.Text.SkiaTextMeasurer(FontFiles.Find(FontFiles.Regular), FontFiles.Find(FontFiles.Bold));
        Assert.Equal(engine.MeasureWidth(text, size, bold), _measurer.MeasureWidth(text, size, bold));
        Assert.Equal(engine.LineHeight(size), _measurer.LineHeight(size));
        Assert.Equal(engine.Ascent(size), _measurer.Ascent(size));
    }

    [Fact]
    public void MetricsGrowWithTheFontSize()
    {
        // Twice the size should give about twice the line height; 1.9 leaves 5 percent for
        // rounding.
        Assert.True(_measurer.LineHeight(28) > _measurer.LineHeight(14) * 1.9f);
        Assert.True(_measurer.Ascent(14) < _measurer.LineHeight(14));
        Assert.True(_measurer.MeasureWidth("Scopa", 20, true) > _measurer.MeasureWidth("Scopa", 20, false));
        Assert.Equal(0, _measurer.MeasureWidth("", 20, false));
    }
}
