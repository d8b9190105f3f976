using System.Numerics;
using Scopa.Engine.Rendering;
using Scopa.Engine.Text;

namespace Scopa.Engine.Widgets;

/// <summary>An inline picture for labels' <c>&lt;sprite=N&gt;</c>: a region of a picture (empty = whole).</summary>
public readonly record struct Sprite(Picture Picture, Rect Source = default);

/// <summary>
/// Text in the node's rectangle: rich-text subset (<c>&lt;b&gt;</c>, <c>&lt;color=…&gt;</c>, <c>&lt;sprite=N&gt;</c>),
/// line breaks, word wrapping, horizontal and vertical alignment, and an optional auto-size that picks the largest
/// font size between <see cref="AutoSizeMin"/> and <see cref="AutoSizeMax"/> at which the text fits. Font sizes
/// below <see cref="MinimumReadableSize"/> are raised to it unless <see cref="AllowTinyText"/> is set.
/// Labels do not block pointer hits unless <see cref="Graphic.BlocksHits"/> is set.
/// </summary>
public class Label : Graphic
{
    /// <summary>The smallest font size drawn unless <see cref="AllowTinyText"/>.</summary>
    public const float MinimumReadableSize = 14;

    private string _text = "";
    private TextLayoutResult? _layout;
    private (string text, float size, bool bold, Vector2 box, bool wrap, bool auto, float min, float max, HorizontalAlign h, VerticalAlign v, bool rich, float ls, bool tiny, bool ell, ITextMeasurer? m) _key;
    private List<TextSpan>? _spans;

    public Label() { BlocksHits = false; Color = Color.Black; }

    public string Text
    {
        get => _text;
        set { value ??= ""; if (_text != value) { _text = value; _spans = null; } }
    }
    public float FontSize { get; set; } = 24;
    /// <summary>Draws the whole text bold (tags can still add bold to parts).</summary>
    public bool Bold { get; set; }
    public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Left;
    public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;
    public bool WordWrap { get; set; } = true;
    /// <summary>Interpret tags; false shows them as typed (for text the player wrote).</summary>
    public bool RichText { get; set; } = true;
    public bool AutoSize { get; set; }
    public float AutoSizeMin { get; set; } = 18;
    public float AutoSizeMax { get; set; } = 36;
    public float LineSpacing { get; set; } = 1f;
    public bool AllowTinyText { get; set; }
    /// <summary>Text that does not fit the box is cut and ends in "…" (lines below the box go too).</summary>
    public bool Ellipsis { get; set; }
    /// <summary>Pictures that <c>&lt;sprite=N&gt;</c> names by index.</summary>
    public IReadOnlyList<Sprite>? Sprites { get; set; }
    /// <summary>Optional outline-free drop shadow colour under the text (transparent: none).</summary>
    public Color ShadowColor { get; set; } = Color.Transparent;

    /// <summary>The text without tags.</summary>
    public string PlainText => RichText ? Text.Contains('<') ? Scopa.Engine.Text.RichText.Strip(Text) : Text : Text;

    private float Clamp(float size) => AllowTinyText ? MathF.Max(1, size) : MathF.Max(MinimumReadableSize, size);

    /// <summary>The laid-out text for the node's current size (computed on demand and cached).</summary>
    public TextLayoutResult Layout
    {
        get
        {
            var m = Node.Host?.TextMeasurer ?? FallbackMeasurer;
            var box = Node.Size;
            var key = (_text, FontSize, Bold, box, WordWrap, AutoSize, AutoSizeMin, AutoSizeMax, HorizontalAlign, VerticalAlign, RichText, LineSpacing, AllowTinyText, Ellipsis, m);
            if (_layout is not null && key == _key) return _layout;
            _key = key;
            _spans ??= BuildSpans();
            _layout = Compute(m, box);
            return _layout;
        }
    }

    private static readonly ITextMeasurer FallbackMeasurer = new FixedWidthTextMeasurer();

    private List<TextSpan> BuildSpans()
    {
        var spans = Scopa.Engine.Text.RichText.Parse(_text, RichText);
        if (!Bold) return spans;
        for (int i = 0; i < spans.Count; i++) spans[i] = spans[i] with { Bold = true };
        return spans;
    }

    private TextLayoutResult Compute(ITextMeasurer m, Vector2 box)
    {
        float wrap = WordWrap ? MathF.Max(1, box.X) : float.PositiveInfinity;
        if (!AutoSize)
            return TextLayouter.Layout(_spans!, m, Clamp(FontSize), wrap, box.X, box.Y, HorizontalAlign, VerticalAlign, LineSpacing, Ellipsis);
        float hi = Clamp(MathF.Max(AutoSizeMin, AutoSizeMax)), lo = Clamp(MathF.Min(AutoSizeMin, AutoSizeMax));
        // The largest size at which the whole text fits without breaking a word; at the smallest size it may be cut.
        for (float s = MathF.Floor(hi); s >= lo - 0.01f; s -= 1)
        {
            var r = TextLayouter.Layout(_spans!, m, s, wrap, box.X, box.Y, HorizontalAlign, VerticalAlign, LineSpacing);
            if (r.Height <= box.Y + 0.01f && r.Width <= box.X + 0.01f && !r.BrokeWord) return r;
        }
        return TextLayouter.Layout(_spans!, m, lo, wrap, box.X, box.Y, HorizontalAlign, VerticalAlign, LineSpacing, Ellipsis);
    }

    /// <summary>Height the text needs at the current width (for rows of a chat or a list).</summary>
    public float PreferredHeight => Layout.Height;
    /// <summary>Width of the longest line as laid out now.</summary>
    public float PreferredWidth => Layout.Width;

    /// <summary>
    /// Size the text needs when at most <paramref name="maxWidth"/> wide (infinity: one line per line break), at
    /// <see cref="FontSize"/> (auto-size is not applied).
    /// </summary>
    public System.Numerics.Vector2 Measure(float maxWidth = float.PositiveInfinity)
    {
        var m = Node.Host?.TextMeasurer ?? FallbackMeasurer;
        _spans ??= BuildSpans();
        float wrap = WordWrap ? MathF.Max(1, maxWidth) : float.PositiveInfinity;
        var r = TextLayouter.Layout(_spans, m, Clamp(FontSize), wrap, 0, 0, HorizontalAlign.Left, VerticalAlign.Top, LineSpacing);
        return new System.Numerics.Vector2(r.Width, r.Height);
    }
    /// <summary>The font size actually used (after auto-size and the readable minimum).</summary>
    public float UsedFontSize => Layout.FontSize;

    public override void Draw(DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var layout = Layout;
        var rect = Node.LocalRect;
        var (_, size, rot) = ctx.Quad(Node, rect);
        float scale = rect.Width > 0 ? size.X / rect.Width : Node.LossyScale.Y;
        if (scale <= 0) return;
        var baseColor = Color;
        foreach (var run in layout.Runs)
        {
            // Runs are placed from the rectangle's top-left corner, x right, y down.
            var local = new Vector2(rect.X + run.X, rect.YMax - run.Y);
            var p = ctx.ToScreen(Node, local);
            if (run.Sprite >= 0)
            {
                if (Sprites is { } list && run.Sprite < list.Count)
                {
                    float sz = layout.FontSize * 1.1f;
                    float dy = (layout.LineHeight - sz) / 2;
                    var sp = ctx.ToScreen(Node, new Vector2(rect.X + run.X, rect.YMax - run.Y - dy));
                    ctx.List.Image(list[run.Sprite].Picture, sp, new Vector2(sz, sz) * scale, ctx.Fade(Color.White.WithAlpha(baseColor.A)), rot, list[run.Sprite].Source);
                }
                continue;
            }
            var col = run.Color is { } c ? c with { A = (byte)(c.A * baseColor.A / 255) } : baseColor;
            if (ShadowColor.A > 0)
                ctx.List.Text(run.Text, p + new Vector2(1.5f, 1.5f) * scale, layout.FontSize * scale, Effective(ctx, ShadowColor), run.Bold, rot);
            ctx.List.Text(run.Text, p, layout.FontSize * scale, Effective(ctx, col), run.Bold, rot);
        }
    }
}
