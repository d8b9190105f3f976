/*
 * Checks text measuring with the shipped fonts, where exact widths depend on the font, so the
 * assertions use ranges and ratios. Load supplies a fresh measurer to each test, which disposes
 * it, and the last case hands it to a host to see that label wrapping works with these metrics
 * too.
 */
using Scopa.Engine.Text;

namespace Scopa.Engine.Tests;

public class SkiaTextMeasurerTests
{
    /// <summary>
    /// A null result is turned into an exception naming the search start, so absent fonts show up
    /// as a clear failure instead of a null reference later.
    /// </summary>
    private static SkiaTextMeasurer Load() =>
        SkiaTextMeasurer.TryLoadShipped() ?? throw new InvalidOperationException("the shipped fonts were not found above " + AppContext.BaseDirectory);

    [Fact]
    public void WidthsGrowWithTextSizeAndWeight()
    {
        using var m = Load();
        float a = m.MeasureWidth("Scopa", 20, false);
        Assert.True(a > 20 && a < 100, $"width {a}");
        Assert.Equal(a * 2, m.MeasureWidth("Scopa", 40, false), 1);
        Assert.True(m.MeasureWidth("Scopa", 20, true) > a);
        // The factor is 1.9 instead of 2, which tolerates slightly different spacing where the two
        // words meet.
        Assert.True(m.MeasureWidth("ScopaScopa", 20, false) > a * 1.9f);
        Assert.Equal(0, m.MeasureWidth("", 20, false));
        Assert.True(m.LineHeight(20) > 20 && m.LineHeight(20) < 40);
        Assert.True(m.Ascent(20) > 10 && m.Ascent(20) < m.LineHeight(20));
    }

    [Theory]
    [InlineData("àèéìòù")]
    [InlineData("ÀÈÉÌÒÙ")]
    [InlineData("ñÑ¿¡")]
    [InlineData("ãõçâêôÃÕÇ")]
    public void AccentedLettersOfTheFourLanguagesHaveGlyphs(string letters)
    {
        using var m = Load();
        foreach (var ch in letters)
        {
            Assert.True(m.HasGlyph(ch) && m.HasGlyph(ch, bold: true), $"no glyph for '{ch}'");
            Assert.True(m.MeasureWidth(ch.ToString(), 30, false) > 5, $"'{ch}' has no width");
        }
        Assert.False(m.HasGlyph(0xE000)); // a private-use code point is not in the font
    }

    [Fact]
    public void LabelsWrapWithRealMetrics()
    {
        // Declared before the host, the measurer stays alive until the last layout has been read.
        using var m = Load();
        var host = new Hosting.HeadlessHost(800, 600, m);
        var n = new Scene.Node("l", host.Root) { };
        n.SizeDelta = new(200, 400);
        var l = n.AddComponent(new Widgets.Label { Text = "Prendere tutte le carte dal tavolo è una scopa", FontSize = 20 });
        Assert.True(l.Layout.LineCount >= 2);
        // The extra 0.01 absorbs float rounding in the summed widths.
        Assert.All(l.Layout.LineWidths, w => Assert.True(w <= 200.01f));
    }
}
