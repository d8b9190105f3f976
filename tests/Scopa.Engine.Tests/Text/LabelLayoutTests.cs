/*
 * Checks how a label turns text into placed lines and draw commands: wrapping, alignment, inline
 * tags, automatic font size, the ellipsis and the grouping of words into runs. Most cases build a
 * label in a box of known size through Make, change its properties and read Layout or
 * UsedFontSize, which answer without a frame being stepped. Expected numbers follow from the
 * fixed-width measurer, so they can be worked out by hand. RichText is also called directly, and
 * one case renders a frame to compare the commands with the layout.
 */
using System.Numerics;
using Scopa.Engine.Hosting;
using Scopa.Engine.Rendering;
using Scopa.Engine.Scene;
using Scopa.Engine.Text;
using Scopa.Engine.Widgets;

namespace Scopa.Engine.Tests;

public class LabelLayoutTests
{
    // Fixed-width measurer: each character is 0.5 × font size wide; at 20 px a character is 10 px, a line 24 px.
    private static (HeadlessHost host, Label label) Make(string text, float w, float h)
    {
        var host = new HeadlessHost(1000, 1000);
        var n = new Node("l", host.Root);
        // Anchors and pivot share the top left corner, so the box hangs from the screen's corner
        // and SizeDelta is its real size. AnchoredPosition.Y counts upward here, so moving the
        // label down takes a negative value.
        n.SetAnchors(new(0, 1), new(0, 1));
        n.Pivot = new(0, 1);
        n.SizeDelta = new(w, h);
        var l = n.AddComponent<Label>();
        l.Text = text;
        l.FontSize = 20;
        return (host, l);
    }

    /// <summary>
    /// A line takes another word while the sum fits: in 75 px "a bb" is 40 px, but "a bb ccc" would
    /// be 80. Tags take no width, so "bold red" counts as 80 px of the 90, and " x" would make 100.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200f, new[] { "hello world" })]
    [InlineData("hello world", 100f, new[] { "hello", "world" })]
    [InlineData("a bb ccc dddd", 75f, new[] { "a bb", "ccc", "dddd" })]
    [InlineData("line one\nline two", 500f, new[] { "line one", "line two" })]
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]  // a word wider than the box breaks
    [InlineData("<b>bold</b> <color=#ff0000>red</color> x", 90f, new[] { "bold red", "x" })]
    public void WrapsAtWordsAndLineBreaks(string text, float width, string[] lines)
    {
        var (_, l) = Make(text, width, 500);
        Assert.Equal(lines, l.Layout.Lines);
    }

    /// <summary>
    /// "hello" measures 50 × 24 px in a 200 × 100 box. The free space is 150 × 76, of which
    /// centring takes half, 75 and 38, and right or bottom alignment takes the whole.
    /// </summary>
    [Theory]
    [InlineData(HorizontalAlign.Left, VerticalAlign.Top, 0f, 0f)]
    [InlineData(HorizontalAlign.Center, VerticalAlign.Middle, 75f, 38f)]
    [InlineData(HorizontalAlign.Right, VerticalAlign.Bottom, 150f, 76f)]
    public void AlignsLinesInTheBox(HorizontalAlign h, VerticalAlign v, float x, float y)
    {
        var (_, l) = Make("hello", 200, 100);
        l.HorizontalAlign = h;
        l.VerticalAlign = v;
        var run = Assert.Single(l.Layout.Runs);
        Assert.Equal(x, run.X, 2);
        Assert.Equal(y, run.Y, 2);
    }

    [Fact]
    public void RichTextCarriesStylesAndSprites()
    {
        // Styles nest: "c" is both bold and red. The sprite becomes a span with empty text, eight
        // hex digits carry alpha last (80 hex = 128), and the unknown tag <i> stays as text in the
        // span of "e".
        var spans = RichText.Parse("a<b>b<color=red>c</color></b><sprite=2><color=#00ff0080>d</color><i>e");
        Assert.Equal(new[] { "a", "b", "c", "", "d", "<i>e" }, spans.Select(s => s.Text));
        Assert.True(spans[1].Bold && spans[2].Bold && !spans[4].Bold);
        Assert.Equal(new Color(255, 0, 0), spans[2].Color);
        Assert.Equal(2, spans[3].Sprite);
        Assert.Equal(new Color(0, 255, 0, 128), spans[4].Color);
        Assert.Equal("abcd<i>e", RichText.Strip("a<b>b<color=red>c</color></b><sprite=2><color=#00ff0080>d</color><i>e"));
        // A text of nothing but '<' stays text (and is parsed in one pass).
        var angles = new string('<', 200_000);
        Assert.Equal(angles, string.Concat(RichText.Parse(angles).Select(x => x.Text)));
        Assert.Equal("<color=nocolour>x", RichText.Strip("<color=nocolour>x"));
        // Escaped text shows as typed inside rich text, closing noparse tags included.
        foreach (var typed in new[] { "<b>ciao</b>", "a </noparse><color=red>x", "<sprite=1><", "no tags" })
        {
            var mixed = RichText.Parse("<b>Mario</b>: " + RichText.Escape(typed));
            Assert.Equal("Mario: " + typed, string.Concat(mixed.Select(x => x.Text)));
            // The first span is the bold "Mario". What follows must stay unstyled, or a typed tag
            // could change how the rest of the message looks.
            Assert.All(mixed.Skip(1), x => Assert.False(x.Bold || x.Color is not null || x.IsSprite));
        }
        // Plain mode keeps what the player typed.
        Assert.Equal("<b>hi</b>", Assert.Single(RichText.Parse("<b>hi</b>", rich: false)).Text);
    }

    [Fact]
    public void AutoSizeShrinksLongTextToFitButNotBelowTheMinimum()
    {
        // At 16 px the text would be 208 px wide and wrap, and two lines of 19.2 px exceed the
        // height of 30, so 15 is the largest whole size that fits.
        var (_, l) = Make("Partita contro il computer", 200, 30);
        l.AutoSize = true;
        l.AutoSizeMin = 10;
        l.AutoSizeMax = 40;
        // 26 characters in 200 px: 0.5 × s × 26 ≤ 200 → s ≤ 15.38 and the line 1.2 × s ≤ 30.
        Assert.Equal(15, l.UsedFontSize);
        l.Text = "Una frase molto lunga che non entra in nessun modo nello spazio";
        // The second text has 63 characters and does not fit even at the readable floor. That
        // floor wins over the smaller AutoSizeMin of 10 until AllowTinyText lifts it.
        Assert.Equal(Label.MinimumReadableSize, l.UsedFontSize);
        l.AllowTinyText = true;
        Assert.True(l.UsedFontSize < Label.MinimumReadableSize);
    }

    /// <summary>
    /// The ellipsis takes up width itself, which leaves nine characters of the first text. In the
    /// wrapped case "tre" would fit whole, yet it gets the mark because further lines were dropped
    /// below it.
    /// </summary>
    [Theory]
    [InlineData("Paese numero 120", false, 100f, 30f, new[] { "Paese num…" })]      // ten 10 px characters fit, the last is "…"
    [InlineData("corto", false, 100f, 30f, new[] { "corto" })]
    [InlineData("uno due tre quattro cinque", true, 100f, 50f, new[] { "uno due", "tre…" })]  // two of four lines fit
    public void EllipsisCutsWhatDoesNotFit(string text, bool wrap, float w, float h, string[] lines)
    {
        var (_, l) = Make(text, w, h);
        l.WordWrap = wrap;
        l.Ellipsis = true;
        Assert.Equal(lines, l.Layout.Lines);
        Assert.All(l.Layout.LineWidths, lw => Assert.True(lw <= w + 0.01f));
    }

    [Fact]
    public void FontSizesBelowTheReadableMinimumAreRaised()
    {
        var (_, l) = Make("x", 100, 100);
        l.FontSize = 9;
        Assert.Equal(14, l.UsedFontSize);
    }

    [Fact]
    public void WordsOfOneStyleOnALineDrawAsOneRun()
    {
        var (_, l) = Make("uno due tre <b>quattro cinque</b> sei", 1000, 100);
        // X counts the spaces between runs: 11 characters and a space put the second run at 120,
        // and 14 more with a space put the third at 270.
        Assert.Equal(new[] { "uno due tre", "quattro cinque", "sei" }, l.Layout.Runs.Select(r => r.Text));
        Assert.Equal(new[] { 0f, 120f, 270f }, l.Layout.Runs.Select(r => r.X));
        l.Node.SizeDelta = new(130, 100); // wrapped: one run per line
        Assert.Equal(new[] { "uno due tre", "quattro", "cinque sei" }, l.Layout.Lines);
        // The last line still holds two runs, because the bold style ends between "cinque" and
        // "sei".
        Assert.Equal(new[] { "uno due tre", "quattro", "cinque", "sei" }, l.Layout.Runs.Select(r => r.Text));
    }

    [Fact]
    public void DrawingEmitsRunsAtTheLabelsScreenPlace()
    {
        var (host, l) = Make("<b>ab</b> cd <sprite=0>", 500, 100);
        l.Sprites = new[] { new Sprite(new Picture(4, 4)) };
        l.Node.AnchoredPosition = new(100, -50);
        var list = host.RenderFrame();
        var texts = list.Commands.Where(c => c.Op == DrawOp.Text).ToList();
        Assert.Equal(new[] { "ab", "cd" }, texts.Select(t => t.Text));
        Assert.True(texts[0].Bold);
        // The anchored offset (100, -50) becomes (100, 50) on a screen whose y runs down. "cd"
        // starts 30 px further right, after two characters and a space.
        Assert.Equal(new Vector2(100, 50), texts[0].Position);
        Assert.Equal(new Vector2(130, 50), texts[1].Position);
        Assert.Single(list.Commands, c => c.Op == DrawOp.Image);
    }
}
